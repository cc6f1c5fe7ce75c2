using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Net.Client;

namespace Overrun.Game.Scripts.ConnectionTest;

/// <summary>
/// Shows the name of the player who owns a networked character above its head, on a screen canvas
/// of its own under the HUD, in the colour of the owner's team when it has one. The own character,
/// which the camera looks over, shows no name unless <see cref="showOwn"/> asks for it.
/// </summary>
public class PlayerNameTag : Component
{
    public const string CanvasName = "NameTags";

    public float height = 2.05f;
    public float maxDistance = 60f;
    public float fontSize = 30f;
    /// <summary>The name's colour for a player of team code 1, of team code 2, and without a team.</summary>
    public Color teamAColour = Color.White;
    public Color teamBColour = Color.White;
    public Color noTeamColour = Color.White;
    public bool showOwn;

    private static readonly Vector2 TagSize = new(500, 44);
    private Label label = null!;
    private NetworkView? view;

    /// <summary>The tag's text as of the last frame.</summary>
    public string Text => label.Text;

    /// <summary>Whether the tag was on screen in the last frame.</summary>
    public bool IsShown => label.SceneObject.ActiveSelf;

    protected override void OnStart()
    {
        view = GetComponent<NetworkView>();
        var canvas = Engine.Find(CanvasName)?.GetComponent<Canvas>() ?? Ui.CreateCanvas(SceneObject.Scene, CanvasName, sortOrder: -10);
        label = Ui.CreateLabel(canvas.Transform, "NameTag", "", TagSize, fontSize, TextAlign.Center);
        label.Bold = true;
        label.Shadow = true;
        label.Block.RichText = false; // a name is shown as the player wrote it
        label.Rect.SetAnchored(Vector2.Zero, Vector2.Zero, TagSize, new Vector2(0.5f, 0f));
        label.SceneObject.SetActive(false);
    }

    protected override void OnAfterUpdate()
    {
        var owner = Owner();
        string name = owner is null ? "" : Decorate(owner.NickName.Length > 0 ? owner.NickName : $"Player {owner.ActorNumber}");
        if (!string.Equals(label.Text, name, StringComparison.Ordinal)) label.Text = name;
        label.Color = owner?.GetTeam()?.Code switch { 1 => teamAColour, 2 => teamBColour, _ => noTeamColour };

        var camera = Camera.Main(Engine);
        var head = Transform.Position + new Vector3(0, height, 0);
        var screen = camera?.WorldToScreenPoint(head) ?? new Vector3(float.NaN, float.NaN, 0);
        bool shown = (showOwn || owner is not { IsLocal: true }) && name.Length > 0 && screen.Z > 0.3f && screen.Z < maxDistance && float.IsFinite(screen.X) && float.IsFinite(screen.Y)
            && IsVisibleTo(camera!, owner!);
        if (label.SceneObject.ActiveSelf != shown) label.SceneObject.SetActive(shown);
        if (!shown) return;
        float scale = label.CanvasScale > 0 ? label.CanvasScale : 1f;
        label.Rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
    }

    /// <summary>Whether the name may show to <paramref name="camera"/> at all; everywhere it is on screen, unless a kind of tag says otherwise.</summary>
    protected virtual bool IsVisibleTo(Camera camera, NetPlayer owner) => true;

    /// <summary>The text shown for the owner's name.</summary>
    protected virtual string Decorate(string name) => name;

    protected override void OnDestroy()
    {
        if (label is not null && SceneObject.IsAlive(label.SceneObject)) label.SceneObject.Destroy();
    }

    /// <summary>The player who owns this character: the local one for an own copy, else the room's entry for the owner.</summary>
    private NetPlayer? Owner()
    {
        var client = Engine.Module<NetworkClientModule>().Client;
        if (view is null || view.OwnerActor == client.LocalPlayer.ActorNumber) return client.LocalPlayer;
        return client.CurrentRoom?.GetPlayer(view.OwnerActor);
    }
}
