/*
 * Builds the lobby scene, from a dusk backdrop and one canvas to five panels that share the same
 * top-left corner, and wires them to the components that run them. Build creates the widgets
 * first, then hides every panel but the connect panel, and only then hands the widgets to
 * LobbyManager and RoomBots and subscribes the buttons and fields to their methods. ServerBrowser
 * gets the server list, and the two row templates are passed on as prefabs for the lists to fill.
 * The small helpers at the end keep position, colour and text settings the same across panels. The
 * code here only lays out and connects; the lobby's behaviour lives in those components.
 */
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Menu;

using Overrun.Game.Scripts.Bots;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Content.Multiplayer;

/// <summary>
/// "PhotonLobby", the way into the online match, in the main menu's look over the same town at
/// dusk: the server-connect panel (name, the servers found on the local network beside this
/// machine, a field for any other address, connect and quick match), the team choice with each
/// team's players and quick match, the scrolling room list with the player's coloured name, the
/// room creation panel with the kill, time and player limits and the bots, and the joining
/// panel; back and exit stay in the corner.
/// </summary>
public static class LobbyScene
{
    public const string Name = LobbyManager.LobbyScene;

    /// <summary>
    /// The choices are the texts the dropdown shows. Build finds its preselected entry by text,
    /// here "5" at index 1, so entries may be reordered freely, but removing "5" would make
    /// Array.IndexOf return -1.
    /// </summary>
    public static readonly string[] KillLimits = ["3", "5", "10", "20"];

    /// <summary>Time limits in minutes; "None" plays to the kill limit alone.</summary>
    public static readonly string[] TimeLimits = ["None", "5", "10", "15", "20"];

    /// <summary>
    /// The preselected entry is "8", found by its text at index 3; it has to stay in the list for
    /// the same reason as the preselected kill limit.
    /// </summary>
    public static readonly string[] PlayerLimits = ["2", "4", "6", "8", "12", "16"];

    /// <summary>
    /// Each read makes a new definition; Build is passed as a delegate, so reading this property
    /// creates no widgets by itself.
    /// </summary>
    public static SceneDefinition Definition => new(Name, Build);

    /// <summary>
    /// The corner all five panels share, measured from the canvas's top-left. Positive x goes right
    /// and negative y goes down, so the panels start 120 in and 330 below the top edge. They
    /// overlap completely, which is why no more than one should be active at a time.
    /// </summary>
    private static readonly Vector2 PanelAt = new(120, -330);
    private static readonly Vector2 NarrowPanel = new(820, 560);
    private static readonly Vector2 ListPanel = new(1100, 690);
    /// <summary>
    /// Shared by the row template and the scroll area: the area takes its width from here, so a
    /// change widens both. Five rows of 76 with four gaps of 10 take 420 of the area's 430 units.
    /// </summary>
    private static readonly Vector2 RowSize = new(1040, 76);
    private static readonly Vector2 ConnectPanel = new(1100, 720);
    /// <summary>
    /// The connect panel derives its list height from this: four rows and three gaps give 4 * 54 +
    /// 3 * 8 = 240 units, so changing the row height also moves the list's lower edge toward the
    /// buttons at -574.
    /// </summary>
    private static readonly Vector2 ServerRowSize = new(1040, 54);

    /// <summary>Left edges and widths of the server list's columns, in a row: name, address, rooms, players, ping.</summary>
    private static readonly (float X, float Width, TextAlign Align)[] ServerColumns =
        [(20, 390, TextAlign.Left), (420, 300, TextAlign.Left), (720, 100, TextAlign.Center), (830, 100, TextAlign.Center), (930, 90, TextAlign.Right)];
    /// <summary>
    /// Also enters the room row's layout, where the join button is moved left by this width so that
    /// the bar does not cover it.
    /// </summary>
    private const float ScrollBarWidth = 14;
    private static readonly Color StatusColor = new(1f, 0.70f, 0.45f);
    private static readonly Color BadgeColor = new(0.92f, 0.93f, 0.95f, 0.95f);

    /// <summary>One row of the room list: the room's caption and its join button.</summary>
    public static readonly Template RoomRow = new("RoomListItem", row =>
    {
        // The template fills a bare scene object, so it needs its own RectTransform and size
        // before the anchored children below can be laid out against it.
        var rect = row.AddComponent<RectTransform>();
        rect.Size = RowSize;
        var back = row.AddComponent(new Image { Color = UiStyle.Field, Shape = ImageShape.RoundedRect });
        // The background takes no pointer hits, which leaves the join button as the one clickable
        // part of the row.
        back.RaycastTarget = false;
        // The text width leaves 260 units for the button: the caption runs from 24 to 804, and the
        // button starts at 1040 - 34 - 200 = 806. Widening either one makes them overlap.
        var caption = Ui.CreateLabel(row.Transform, "RoomText", "", new Vector2(RowSize.X - 260, 40), UiStyle.BodyFontSize);
        caption.Block.RichText = false; // other players name the rooms: their text is shown as written
        caption.Bold = true;
        caption.Rect.SetAnchored(new Vector2(0, 1), new Vector2(24, -4), new Vector2(RowSize.X - 260, 40), new Vector2(0, 1));
        var details = Ui.CreateLabel(row.Transform, "RoomDetails", "", new Vector2(RowSize.X - 260, 30), UiStyle.SmallFontSize);
        details.Color = UiStyle.TextDim;
        details.Rect.SetAnchored(new Vector2(0, 0), new Vector2(24, 6), new Vector2(RowSize.X - 260, 30), new Vector2(0, 0));
        var join = Ui.CreateButton(row.Transform, "Join", "JOIN", new Vector2(200, 58));
        join.Rect.SetAnchored(new Vector2(1, 0.5f), new Vector2(-ScrollBarWidth - 20, 0), new Vector2(200, 58), new Vector2(1, 0.5f));
        // The component is created with its references already set, so it never sits on the row
        // without its button and labels.
        row.AddComponent(new RoomListItem { buttonJoin = join, roomText = caption, roomDetails = details });
    });

    /// <summary>One row of the server list: a server's name, address, rooms, players and ping; the whole row is its button.</summary>
    public static readonly Template ServerRow = new("ServerListItem", row =>
    {
        // Unlike a room row, this one has no separate join button: the Button sits on the row
        // object itself, so a click anywhere in the row selects the server.
        var rect = row.AddComponent<RectTransform>();
        rect.Size = ServerRowSize;
        var button = row.AddComponent(new Button { Text = "" });
        var cells = new Label[ServerColumns.Length];
        // Object names for the cells, matched to ServerColumns by index. A new column needs an
        // entry here, one in the headings of the connect panel, and a field in the assignment
        // below, which addresses the cells by fixed index.
        string[] names = ["Name", "Address", "Rooms", "Players", "Ping"];
        for (int i = 0; i < cells.Length; i++)
        {
            var (x, width, align) = ServerColumns[i];
            var cell = Ui.CreateLabel(row.Transform, names[i], "", new Vector2(width, 40), UiStyle.SmallFontSize, align);
            // Switched off for every cell, since a server supplies its own name and the text must
            // appear as written instead of being read as markup.
            cell.Block.RichText = false;
            cell.Color = i == 0 ? UiStyle.Text : UiStyle.TextDim;
            // Anchor and pivot are both at the middle of the left edge, so x is the cell's left
            // edge and y = 0 centres it in the row whatever the row's height. The last column ends
            // at 930 + 90 = 1020, left of the scroll bar, which starts at 1026.
            cell.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 40), new Vector2(0, 0.5f));
            cells[i] = cell;
        }
        cells[0].Bold = true;
        row.AddComponent(new ServerListItem
        {
            buttonSelect = button,
            nameText = cells[0],
            addressText = cells[1],
            roomsText = cells[2],
            playersText = cells[3],
            pingText = cells[4],
        });
    });

    /// <summary>
    /// The order matters: widgets must exist before the components that reference them, and the
    /// components before the event handlers at the end that call them.
    /// </summary>
    private static void Build(Scene scene)
    {
        MainMenuScene.Backdrop(scene);
        var canvas = Ui.CreateCanvas(scene, "Lobby");
        var root = canvas.Transform;
        Title(root);

        // Server connect: the name; this machine and the servers found, or a typed address; connect and what happened.
        var connect = Panel(root, "ServerConnectPanel", "Play online", ConnectPanel);
        // The panel has two columns, at 30 and 570, each 500 wide. Captions and the fields below
        // them use the same left edge, so a caption and its field must be moved together.
        Caption(connect.Transform, "NameCaption", "Your name", -110, width: 500);
        var nameField = Ui.CreateInputField(connect.Transform, "PlayerName", "Type your name", new Vector2(500, UiStyle.FieldHeight), maxLength: 24);
        Place(nameField.Rect, 30, -154, nameField.Rect.Size);
        Caption(connect.Transform, "AddressCaption", "Other server", -110, width: 500, left: 570);
        // The limit of 260 is far above what a numeric address and port need, which leaves room
        // for a long host name.
        var addressField = Ui.CreateInputField(connect.Transform, "ServerAddress", "Address, like 192.168.1.20:47810", new Vector2(500, UiStyle.FieldHeight), maxLength: 260);
        Place(addressField.Rect, 570, -154, addressField.Rect.Size);

        Caption(connect.Transform, "ServersCaption", "Servers", -238, width: 500);
        // Shares the line of the "Servers" caption but is aligned right, so the heading and the
        // state of the search sit at opposite ends of the list.
        var searchStatus = Dim(Ui.CreateLabel(connect.Transform, "SearchStatus", "", new Vector2(500, 44), UiStyle.SmallFontSize, TextAlign.Right));
        Place(searchStatus.Rect, 570, -238, searchStatus.Rect.Size);
        // Matched to ServerColumns by index. Each heading is placed at 30 + x because the columns
        // are measured within a row while the list itself starts 30 units into the panel; without
        // that offset the headings would stand left of their cells.
        string[] headings = ["NAME", "ADDRESS", "ROOMS", "PLAYERS", "PING"];
        for (int i = 0; i < headings.Length; i++)
        {
            var (x, width, align) = ServerColumns[i];
            var heading = Dim(Ui.CreateLabel(connect.Transform, "Column" + headings[i], headings[i], new Vector2(width, 32), 20, align));
            heading.Bold = true;
            Place(heading.Rect, 30 + x, -278, heading.Rect.Size);
        }
        // The backing is 16 units wider and higher than the scroll area and starts 8 further left
        // and up (22 against 30, -304 against -312), which gives an even border of 8 on all sides.
        var listBack = Ui.CreateImage(connect.Transform, "ServerListBack", new Color(0f, 0f, 0f, 0.22f), ImageShape.RoundedRect, new Vector2(ServerRowSize.X + 16, 4 * ServerRowSize.Y + 3 * 8 + 16));
        listBack.RaycastTarget = false;
        Place(listBack.Rect, 22, -304, listBack.Rect.Size);
        var serverArea = Ui.CreateElement(connect.Transform, "ServerScroll", new Vector2(ServerRowSize.X, 4 * ServerRowSize.Y + 3 * 8)).SceneObject.AddComponent<ScrollArea>();
        Place(serverArea.Rect, 30, -312, serverArea.Rect.Size);
        // The rows get a container of their own inside the scroll area, beside the scroll bar.
        // ServerBrowser receives this container, so the rows it adds are stacked by the
        // LayoutGroup and the bar stays out of that stack.
        var serverRows = Ui.CreateElement(serverArea.Transform, "ServerRows");
        serverRows.SceneObject.AddComponent(new LayoutGroup { Spacing = 8 });
        var serverBar = Ui.CreateElement(serverArea.Transform, "ScrollBar").SceneObject.AddComponent(new ScrollBar { Area = serverArea });
        // Both anchors lie on the right edge, one at the bottom and one at the top, so the bar
        // follows the area's height; the 0 in its size adds nothing to that height and only the
        // width is fixed.
        serverBar.Rect.AnchorMin = new Vector2(1, 0);
        serverBar.Rect.AnchorMax = Vector2.One;
        serverBar.Rect.Pivot = new Vector2(1, 0.5f);
        serverBar.Rect.Size = new Vector2(ScrollBarWidth, 0);

        var join = Ui.CreateButton(connect.Transform, "Connect", "CONNECT", new Vector2(250, 76));
        Place(join.Rect, 30, -574, join.Rect.Size);
        var quickConnect = Ui.CreateButton(connect.Transform, "QuickMatch", "QUICK MATCH", new Vector2(250, 76));
        Place(quickConnect.Rect, 296, -574, quickConnect.Rect.Size);
        var server = Dim(Ui.CreateLabel(connect.Transform, "Server", "", new Vector2(510, 40), UiStyle.SmallFontSize));
        Place(server.Rect, 570, -574, server.Rect.Size);
        var connectStatus = Status(connect.Transform, "ConnectStatus", -612, left: 570, width: 510, height: 100);
        // Sits on the connect panel's own object, so it is switched off together with that panel.
        // It shares the address field with LobbyManager's connect step through the reference
        // LobbyManager gets to this browser.
        var browser = connect.SceneObject.AddComponent(new ServerBrowser
        {
            serverItemPrefab = ServerRow,
            serverItemsContainer = serverRows.Transform,
            eTxtServerAddress = addressField,
            txtSearchStatus = searchStatus,
        });

        // Team choice.
        var teams = Panel(root, "TeamsPanel", "Choose a team", new Vector2(820, 560));
        var teamHint = Dim(Ui.CreateLabel(teams.Transform, "Hint", "Team A starts at the south end of the town, team B at the north end.", new Vector2(760, 70), UiStyle.SmallFontSize));
        teamHint.Wrap = true;
        Place(teamHint.Rect, 30, -100, teamHint.Rect.Size);
        // The two buttons are 370 wide at 30 and 420, leaving 20 between them and 30 at each side
        // of the 820-wide panel. The player counts below use the same edges and width, so they
        // stay centred under their buttons.
        var teamA = TeamButton(teams.Transform, "TeamA", "TEAM A", TeamUniforms.TeamA, 30);
        var teamB = TeamButton(teams.Transform, "TeamB", "TEAM B", TeamUniforms.TeamB, 420);
        var teamACount = Dim(Ui.CreateLabel(teams.Transform, "TeamACount", "", new Vector2(370, 40), UiStyle.SmallFontSize, TextAlign.Center));
        Place(teamACount.Rect, 30, -360, teamACount.Rect.Size);
        var teamBCount = Dim(Ui.CreateLabel(teams.Transform, "TeamBCount", "", new Vector2(370, 40), UiStyle.SmallFontSize, TextAlign.Center));
        Place(teamBCount.Rect, 420, -360, teamBCount.Rect.Size);
        var quickTeams = MenuWidgets.ColumnButton(teams.Transform, "QuickMatch", "QUICK MATCH", 0, top: -440);
        var quickHint = Dim(Ui.CreateLabel(teams.Transform, "QuickHint", "Joins the fullest open room, in its smaller team.", new Vector2(330, 76), UiStyle.SmallFontSize));
        quickHint.Wrap = true;
        Place(quickHint.Rect, 470, -440, quickHint.Rect.Size);

        // The room list.
        var list = Panel(root, "RoomsListPanel", "Rooms", ListPanel);
        // Anchored to the panel's top-right corner, so it keeps its margin of 30 if ListPanel gets
        // wider. The light fill gives the coloured player name a contrasting ground.
        var badge = Ui.CreateImage(list.Transform, "PlayerBadge", BadgeColor, ImageShape.RoundedRect, new Vector2(420, 60));
        badge.Rect.SetAnchored(new Vector2(1, 1), new Vector2(-30, -26), new Vector2(420, 60), new Vector2(1, 1));
        var playerName = Ui.CreateLabel(badge.Transform, "PlayerName", "", new Vector2(400, 50), UiStyle.BodyFontSize, TextAlign.Center);
        playerName.Bold = true;
        playerName.Rect.SetStretch(10, 0, 10, 0);
        var area = Ui.CreateElement(list.Transform, "RoomScroll", new Vector2(RowSize.X, 430)).SceneObject.AddComponent<ScrollArea>();
        Place(area.Rect, 30, -110, area.Rect.Size);
        // A child of the panel and not of the scroll area, so the layout of the rows does not move
        // it. Its object goes to LobbyManager as emptyListHint, and it lies near the middle of the
        // area, which spans -110 to -540.
        var empty = Dim(Ui.CreateLabel(list.Transform, "NoRooms", "No rooms yet: create one.", new Vector2(RowSize.X, 60), UiStyle.BodyFontSize, TextAlign.Center));
        Place(empty.Rect, 30, -290, empty.Rect.Size);
        var rows = Ui.CreateElement(area.Transform, "Rows");
        rows.SceneObject.AddComponent(new LayoutGroup { Spacing = 10 });
        var bar = Ui.CreateElement(area.Transform, "ScrollBar").SceneObject.AddComponent(new ScrollBar { Area = area });
        bar.Rect.AnchorMin = new Vector2(1, 0);
        bar.Rect.AnchorMax = Vector2.One;
        bar.Rect.Pivot = new Vector2(1, 0.5f);
        bar.Rect.Size = new Vector2(ScrollBarWidth, 0);
        var openCreate = MenuWidgets.ColumnButton(list.Transform, "CreateRoom", "CREATE ROOM", 0, top: -576);
        var reselect = MenuWidgets.ColumnButton(list.Transform, "ChangeTeam", "CHANGE TEAM", 0, top: -576, left: 480);
        // Held to one line of 30 units, because it has to fit between the end of the scroll area
        // at -540 and the buttons at -576.
        var listStatus = Status(list.Transform, "ListStatus", -548, width: 1040, height: 30);

        // Room creation: the name and the mode, then what that mode asks for (a co-op room's difficulty stands where a match's kill limit does).
        var create = Panel(root, "RoomCreatePanel", "New room", new Vector2(820, 680));
        // Kept in a variable, unlike the mode caption, because LobbyManager gets it as
        // txtRoomName; the field below it is passed separately as eTxtRoomrName.
        var roomCaption = Caption(create.Transform, "RoomNameCaption", "Room name", -110, 370);
        var roomField = Ui.CreateInputField(create.Transform, "RoomName", "Name of the room", new Vector2(370, UiStyle.FieldHeight), maxLength: 40);
        Place(roomField.Rect, 30, -158, roomField.Rect.Size);
        Caption(create.Transform, "ModeCaption", "Mode", -110, 370, 420);
        // The options come from LobbyManager itself, so the list shown and the code that reads the
        // selection share one source.
        var mode = Ui.CreateDropdown(create.Transform, "Mode", LobbyManager.Modes, new Vector2(370, UiStyle.FieldHeight));
        Place(mode.Rect, 420, -158, mode.Rect.Size);
        var killsCaption = Caption(create.Transform, "KillsCaption", "Kills to win", -244);
        var kills = Ui.CreateDropdown(create.Transform, "MaxKills", KillLimits, new Vector2(240, UiStyle.FieldHeight));
        // Sets the selection without raising the dropdown's change event, as the defaults below do
        // too.
        kills.SetValueWithoutNotify(Array.IndexOf(KillLimits, "5")); // the limit a room gets until the player picks one
        Place(kills.Rect, 30, -292, kills.Rect.Size);
        // Stands at exactly the place of the kill limit and its caption. The two pairs must stay
        // in opposite lists, teamMatchOnly and coopOnly, or both would be drawn on top of each
        // other.
        var difficultyCaption = Caption(create.Transform, "DifficultyCaption", "Difficulty", -244, 240);
        var difficulty = Ui.CreateDropdown(create.Transform, "Difficulty", DifficultyTuning.Names, new Vector2(240, UiStyle.FieldHeight));
        Place(difficulty.Rect, 30, -292, difficulty.Rect.Size);
        // Belongs to neither mode list, so it stays usable in both modes. LobbyManager therefore
        // gets this caption and dropdown separately, as txtBotsCaption and dropDownBots, while
        // team B's pair is for team matches only.
        var botsACaption = Caption(create.Transform, "BotsACaption", "Bots for team A", -244, 230, 300);
        var botsA = Ui.CreateDropdown(create.Transform, "BotsTeamA", RoomBots.Counts, new Vector2(230, UiStyle.FieldHeight));
        Place(botsA.Rect, 300, -292, botsA.Rect.Size);
        var botsBCaption = Caption(create.Transform, "BotsBCaption", "Bots for team B", -244, 230, 560);
        var botsB = Ui.CreateDropdown(create.Transform, "BotsTeamB", RoomBots.Counts, new Vector2(230, UiStyle.FieldHeight));
        Place(botsB.Rect, 560, -292, botsB.Rect.Size);
        var timeCaption = Caption(create.Transform, "TimeCaption", "Time limit (min)", -378, 240);
        var time = Ui.CreateDropdown(create.Transform, "TimeLimit", TimeLimits, new Vector2(240, UiStyle.FieldHeight));
        // "10" is at index 2, after "None" and "5". The lookup uses the text, so the leading
        // "None" needs no offset here.
        time.SetValueWithoutNotify(Array.IndexOf(TimeLimits, "10"));
        Place(time.Rect, 30, -426, time.Rect.Size);
        Caption(create.Transform, "PlayersCaption", "Players", -378, 230, 300);
        var players = Ui.CreateDropdown(create.Transform, "MaxPlayers", PlayerLimits, new Vector2(230, UiStyle.FieldHeight));
        players.SetValueWithoutNotify(Array.IndexOf(PlayerLimits, "8"));
        Place(players.Rect, 300, -426, players.Rect.Size);
        Caption(create.Transform, "SkillCaption", "Bot skill", -378, 230, 560);
        var skill = Ui.CreateDropdown(create.Transform, "BotSkill", RoomBots.Skills, new Vector2(230, UiStyle.FieldHeight));
        // Depends on RoomBots.Skills containing the exact text "Normal"; renaming it there would
        // turn the lookup into -1.
        skill.SetValueWithoutNotify(Array.IndexOf(RoomBots.Skills, "Normal"));
        Place(skill.Rect, 560, -426, skill.Rect.Size);
        var createButton = Ui.CreateButton(create.Transform, "Create", "CREATE", new Vector2(370, 76));
        Place(createButton.Rect, 30, -512, createButton.Rect.Size);
        var cancelCreate = Ui.CreateButton(create.Transform, "Cancel", "CANCEL", new Vector2(370, 76));
        Place(cancelCreate.Rect, 420, -512, cancelCreate.Rect.Size);
        var createStatus = Status(create.Transform, "CreateStatus", -600, height: 70);

        // Joining: its label sits on the first child of its first child, where the rows look for it.
        var joining = Ui.CreatePanel(root, "RoomJoiningPanel", new Vector2(820, 400));
        // Placed directly because this panel is made with Ui.CreatePanel and not with the Panel
        // helper, which takes a heading and would put that in the way of the child order needed
        // below.
        Place(joining.Rect, PanelAt.X, PanelAt.Y, joining.Rect.Size);
        // Must be created before the status and the cancel button, so that it is the panel's first
        // child. The label in turn is created first inside it.
        var box = Ui.CreateElement(joining.Transform, "JoiningBox");
        box.SetStretch();
        var joiningText = Ui.CreateLabel(box.Transform, "JoiningText", "Joining: ", new Vector2(760, 60), UiStyle.HeadingFontSize);
        joiningText.Bold = true;
        Place(joiningText.Rect, 30, -24, joiningText.Rect.Size);
        var joinStatus = Status(joining.Transform, "JoinStatus", -110);
        var cancelJoin = MenuWidgets.ColumnButton(joining.Transform, "Cancel", "CANCEL", 0, top: -290);

        Scripts.Menu.ControlHints.Build(root, x: 120, y: 0, buttons: "D-pad  move     (A)  select     (B)  back     (A) on a field  type");

        // Always at hand: back to the menu, and out of the game.
        var back = Ui.CreateButton(root, "Back", "BACK", new Vector2(260, 76));
        // Back and exit hang on the canvas and not on a panel, so they stay visible whichever
        // panel is active. Both are anchored bottom right: exit covers 320 to 60 units from the
        // edge and back 610 to 350, which leaves a gap of 30.
        back.Rect.SetAnchored(new Vector2(1, 0), new Vector2(-350, 60), new Vector2(260, 76), new Vector2(1, 0));
        var exit = Ui.CreateButton(root, "Exit", "EXIT", new Vector2(260, 76));
        exit.Rect.SetAnchored(new Vector2(1, 0), new Vector2(-60, 60), new Vector2(260, 76), new Vector2(1, 0));

        // The focus of keyboard and gamepad: a stored name goes straight to Connect; Escape steps back.
        connect.SceneObject.AddComponent(new FocusScope { BackButton = back, ChooseFirstFocus = () => nameField.Text.Length > 0 ? join : nameField });
        // Each panel carries its own scope, so the focus rules change with the active panel. From
        // the connect and team panels the back button leaves for the menu.
        teams.SceneObject.AddComponent(new FocusScope { BackButton = back, FirstFocus = teamA });
        // Here stepping back means changing the team, not leaving the lobby, so the scope names
        // the panel's own button instead of the corner one. The creation and joining panels do the
        // same with their cancel buttons.
        list.SceneObject.AddComponent(new FocusScope { BackButton = reselect, FirstFocus = openCreate });
        create.SceneObject.AddComponent(new FocusScope { BackButton = cancelCreate, FirstFocus = createButton });
        joining.SceneObject.AddComponent(new FocusScope { BackButton = cancelJoin });

        // The connect panel is left active and is thus the one the player sees first. A new panel
        // at the shared corner has to be hidden here too.
        teams.SceneObject.SetActive(false);
        list.SceneObject.SetActive(false);
        create.SceneObject.SetActive(false);
        joining.SceneObject.SetActive(false);

        // Added to the canvas object, so it stays active while it switches the panels below it.
        // The initializer runs before AddComponent, so the references are in place when the
        // component is attached.
        var lobby = canvas.SceneObject.AddComponent(new LobbyManager
        {
            teamsPanel = teams.SceneObject,
            joinServerButton = join,
            serverConnectPanel = connect.SceneObject,
            eTxtPlayerName = nameField,
            txtPlayerName = playerName,
            eTxtRoomrName = roomField,
            txtRoomName = roomCaption,
            txtRoomNameJoining = joiningText,
            roomsListPanel = list.SceneObject,
            roomCreatePanel = create.SceneObject,
            roomJoiningPanel = joining.SceneObject,
            roomItemPrefab = RoomRow,
            roomItemsContainer = rows.Transform,
            dropDownMaxKills = kills,
            txtServer = server,
            txtConnectStatus = connectStatus,
            txtJoinStatus = joinStatus,
            emptyListHint = empty.SceneObject,
            serverBrowser = browser,
            backScene = MainMenuScene.Name,
            dropDownTimeLimit = time,
            dropDownMaxPlayers = players,
            txtCreateStatus = createStatus,
            txtListStatus = listStatus,
            txtTeamACount = teamACount,
            txtTeamBCount = teamBCount,
            dropDownMode = mode,
            dropDownDifficulty = difficulty,
            teamMatchOnly = [killsCaption.SceneObject, kills.SceneObject, botsBCaption.SceneObject, botsB.SceneObject, timeCaption.SceneObject, time.SceneObject],
            coopOnly = [difficultyCaption.SceneObject, difficulty.SceneObject],
            txtBotsCaption = botsACaption,
            dropDownBots = botsA,
        });
        // Shares the bot, kill limit and room name widgets with LobbyManager, so both read the
        // same selections and neither keeps a copy.
        var roomBots = canvas.SceneObject.AddComponent(new RoomBots { botsTeamA = botsA, botsTeamB = botsB, maxKills = kills, roomName = roomField, skill = skill });
        join.Clicked += lobby.ConnectToServer;
        quickConnect.Clicked += lobby.QuickMatch;
        quickTeams.Clicked += lobby.QuickMatch;
        // Enter in either field does the same as the connect button; the submitted text is ignored
        // because LobbyManager holds the fields themselves.
        nameField.Submitted += _ => lobby.ConnectToServer();
        addressField.Submitted += _ => lobby.ConnectToServer();
        // Team A is 0 and team B is 1. Swapping the numbers would put players in the opposite team
        // to the button they pressed.
        teamA.Clicked += () => lobby.SetTeam(0);
        teamB.Clicked += () => lobby.SetTeam(1);
        reselect.Clicked += lobby.ReselectTeam;
        // Opening and cancelling call the same toggle, so the result depends on which panel is
        // showing when it is called.
        openCreate.Clicked += lobby.ToggleRoomCreationPanel;
        cancelCreate.Clicked += lobby.ToggleRoomCreationPanel;
        // The bot counts are taken before the room is asked for.
        createButton.Clicked += roomBots.RoomRequested;
        createButton.Clicked += lobby.CreateRoom;
        // Enter in the name field must keep the same order as the button. Handlers run in the
        // order they were added, so these two lines cannot be swapped.
        roomField.Submitted += _ => roomBots.RoomRequested();
        roomField.Submitted += _ => lobby.CreateRoom();
        cancelJoin.Clicked += lobby.CancelRoomJoining;
        back.Clicked += lobby.BackToMenu;
        exit.Clicked += lobby.ExitGame;
    }

    private static void Title(Transform root)
    {
        var title = Ui.CreateLabel(root, "Title", "ONLINE", new Vector2(1000, 130), 120);
        title.Bold = true;
        title.Shadow = true;
        title.Color = UiStyle.Accent;
        Place(title.Rect, 112, -110, title.Rect.Size);
        var subtitle = Ui.CreateLabel(root, "Subtitle", "A team match to the kill limit, or co-op survival against one horde.", new Vector2(1200, 50), UiStyle.BodyFontSize);
        subtitle.Shadow = true;
        Place(subtitle.Rect, 120, -250, subtitle.Rect.Size);
    }

    /// <summary>
    /// Gives the connect, team, list and creation panels their common place and heading style.
    /// Children are positioned from the panel's own top-left, so moving PanelAt moves everything
    /// with it.
    /// </summary>
    private static Image Panel(Transform root, string name, string heading, Vector2 size)
    {
        var panel = MenuWidgets.Panel(root, name, heading, size);
        Place(panel.Rect, PanelAt.X, PanelAt.Y, size);
        return panel;
    }

    /// <summary>
    /// The defaults, 760 wide from 30, fill one line of an 820-wide panel with equal margins;
    /// panels with several columns pass their own width and left edge.
    /// </summary>
    private static Label Caption(Transform parent, string name, string text, float y, float width = 760, float left = 30)
    {
        var label = Dim(Ui.CreateLabel(parent, name, text, new Vector2(width, 44), UiStyle.SmallFontSize));
        Place(label.Rect, left, y, label.Rect.Size);
        return label;
    }

    /// <summary>
    /// Starts empty and takes no space from its neighbours, so the caller has to leave room for the
    /// full height. Long messages wrap within the width.
    /// </summary>
    private static Label Status(Transform parent, string name, float y, float left = 30, float width = 760, float height = 150)
    {
        var label = Ui.CreateLabel(parent, name, "", new Vector2(width, height), UiStyle.SmallFontSize);
        label.Wrap = true;
        label.Color = StatusColor;
        label.Block.RichText = false; // the server's messages quote names that players chose
        Place(label.Rect, left, y, label.Rect.Size);
        return label;
    }

    /// <summary>
    /// Hover and pressed colours are computed from the team colour, by factors of 1.35 and 0.8, so
    /// a change in TeamUniforms carries over to all three states.
    /// </summary>
    private static Button TeamButton(Transform parent, string name, string text, Color colour, float left)
    {
        var button = Ui.CreateButton(parent, name, text, new Vector2(370, 170));
        button.NormalColor = colour;
        button.HoverColor = colour * 1.35f;
        button.PressedColor = colour * 0.8f;
        button.TextColor = UiStyle.Text;
        button.FontSize = UiStyle.HeadingFontSize;
        Place(button.Rect, left, -180, button.Rect.Size);
        return button;
    }

    /// <summary>
    /// Returns the label it was given, so that a creation call can be wrapped in it and assigned in
    /// a single expression.
    /// </summary>
    private static Label Dim(Label label)
    {
        label.Color = UiStyle.TextDim;
        return label;
    }

    /// <summary>Places an element by its top-left corner, in canvas units from its parent's top-left.</summary>
    private static void Place(RectTransform rect, float x, float y, Vector2 size) =>
        rect.SetAnchored(new Vector2(0, 1), new Vector2(x, y), size, new Vector2(0, 1));
}
