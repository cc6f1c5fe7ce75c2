using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.UI;

/// <summary>
/// A screen-space overlay: the root of a user-interface hierarchy, drawn over the 3D view. It scales
/// its elements from a reference resolution by setting its own transform's scale, so that the world
/// positions of the elements below are screen pixels (bottom-left origin, y up). Canvases draw in
/// ascending <see cref="SortOrder"/>; a higher order is on top and takes the pointer first.
/// A canvas belongs at the root of its scene (its own transform is set from the screen).
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? rect;

    /// <summary>Screen size at which one canvas unit is one pixel.</summary>
    public Vector2 ReferenceResolution { get; set; } = UiStyle.ReferenceResolution;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, in between a blend of the two (geometric).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>
    /// Scale by the smaller of the two ratios instead, so the whole reference rectangle stays on the
    /// screen whatever its shape (menus and panels laid out for it); <see cref="MatchWidthOrHeight"/> is then not used.
    /// </summary>
    public bool FitInside { get; set; }

    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's own rectangle, covering the screen.</summary>
    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Order in which canvases of the same <see cref="SortOrder"/> were enabled.</summary>
    internal long EnableSequence { get; set; }

    protected internal override void OnEnable() => Engine.Module<UIEventSystem>().Register(this);

    protected internal override void OnDisable() => Engine.FindModule<UIEventSystem>()?.Unregister(this);

    /// <summary>The scale for a screen size: the width and height ratios blended by <see cref="MatchWidthOrHeight"/>.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (FitInside) return MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Sizes the canvas to the screen and lays out every active element below it.</summary>
    public void UpdateLayout(int screenWidth, int screenHeight)
    {
        float scale = ComputeScale(screenWidth, screenHeight);
        ScaleFactor = scale;
        var transform = Transform;
        var wantedScale = new Vector3(scale, scale, 1f);
        if (transform.LocalScale != wantedScale) transform.LocalScale = wantedScale;
        var wantedPosition = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        if (transform.LocalPosition != wantedPosition) transform.LocalPosition = wantedPosition;
        Rect.SetCanvasRect(new Vector2(screenWidth / scale, screenHeight / scale), this);
        Rect.LayoutChildren(this);
    }
}
