namespace Overrun.Engine.Input;

/// <summary>
/// Value: reports a continuous value while actuated (performed on each change) and is canceled at rest.
/// Button: started and performed on press, canceled on release. PassThrough: performed on every change, with no phases.
/// </summary>
public enum InputActionType
{
    Value,
    Button,
    PassThrough,
}
