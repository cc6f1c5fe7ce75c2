namespace Overrun.Engine.Animation;

/// <summary>A point in a clip, in seconds from its start, at which the method <see cref="MethodName"/> of the animated object's components runs.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);
