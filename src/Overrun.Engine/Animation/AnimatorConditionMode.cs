namespace Overrun.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A boolean is true or a trigger is set.</summary>
    If,
    /// <summary>A boolean is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
