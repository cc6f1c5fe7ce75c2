namespace Overrun.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A boolean that stays set until a transition that tests it fires, which clears it.</summary>
    Trigger,
}
