using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.ConnectionTest;
using Overrun.Game.Scripts.ConnectionTest;

namespace Overrun.Game.Content.Multiplayer;

/// <summary>
/// The character the match spawns until the networked soldier takes its place: the connection
/// test's walking soldier, its name above it in the colour of its team, the hip camera over its
/// shoulder and the cursor locked for looking around.
/// </summary>
public static class StandInSoldier
{
    public const string TemplateName = "NetworkPlayer";

    public static readonly Template Template = new(TemplateName, root =>
    {
        // The home uniform in team A's blue; team B's characters take the brown away uniform.
        ConnectionTestScenes.BuildSoldier(root, TeamUniforms.TeamA);
        var owner = root.GetComponent<OwnerControls>()!;
        owner.offForOwner = [MatchScene.AimCamera];
        owner.lockCursor = true;
        var tag = root.GetComponent<PlayerNameTag>()!;
        tag.teamAColour = NameColour(TeamUniforms.TeamA);
        tag.teamBColour = NameColour(TeamUniforms.TeamB);
    });

    /// <summary>A team colour lightened enough to read over the town.</summary>
    private static Color NameColour(Color team) =>
        Color.Lerp(team, Color.White, 0.45f);
}
