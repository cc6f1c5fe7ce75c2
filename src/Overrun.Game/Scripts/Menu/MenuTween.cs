using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>
/// Slides a menu element in and out as the menu's animator plays a layer's "on" and "off" states:
/// the state's playback time drives an eased move between the hidden and shown places.
/// </summary>
public class MenuTween : Component
{
    public Animator animator = null!;
    public int layer;
    public string onState = "";
    public string offState = "";
    public RectTransform target = null!;
    public Vector2 shownPosition;
    public Vector2 hiddenPosition;

    private float applied = float.NaN;

    protected override void OnStart() => Apply(0);

    protected override void OnAfterUpdate()
    {
        string state = animator.CurrentStateName(layer);
        float t = Math.Clamp(animator.CurrentNormalizedTime(layer), 0f, 1f);
        if (state == onState) Apply(Ease(t));
        else if (state == offState) Apply(1 - Ease(t));
    }

    private void Apply(float shown)
    {
        if (shown == applied) return; // a finished slide needs no more layout
        applied = shown;
        target.AnchoredPosition = Vector2.Lerp(hiddenPosition, shownPosition, shown);
        target.SceneObject.SetActive(shown > 0.001f);
    }

    private static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);
}
