namespace Overrun.Engine.Core;

public enum CursorLockMode
{
    /// <summary>The cursor moves freely.</summary>
    None,

    /// <summary>The cursor is hidden and held at the window's centre; only its motion is read.</summary>
    Locked,

    /// <summary>The cursor is visible but kept inside the window.</summary>
    Confined,
}
