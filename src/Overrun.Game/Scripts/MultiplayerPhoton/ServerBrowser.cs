using System.Globalization;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// The server-connect panel's choice of room server: "this machine" first, then the servers that
/// answer the search on the local network with their name, address, rooms, players and ping, and
/// a field for any other address (host or host:port). A click on a row chooses that server, typing
/// an address chooses the address; the choice is remembered in the preference "ServerAddress"
/// and offered again at the next visit. The search repeats while the panel is shown.
/// </summary>
public class ServerBrowser : Component
{
    public const string ServerAddressKey = "ServerAddress";
    public const string ThisMachineName = "This machine";

    public Template serverItemPrefab = null!;
    public Transform serverItemsContainer = null!;
    public InputField eTxtServerAddress = null!;
    /// <summary>Says whether servers were found, beside the list's heading.</summary>
    public Label? txtSearchStatus;
    /// <summary>Seconds between two searches.</summary>
    public float searchPeriod = 2f;
    /// <summary>The rows shown: this machine first, then the servers found, in the order they were first heard.</summary>
    public List<ServerListItem> listServerObjects = new();

    private ServerDiscovery? discovery;
    private ServerListItem? chosenRow;
    /// <summary>The address remembered from the last visit, chosen as soon as a server found there is listed.</summary>
    private string? remembered;

    /// <summary>Raised when the chosen server changes; true when the player changed it (a click, typing).</summary>
    public event Action<bool>? ChoiceChanged;

    /// <summary>The server the next connection goes to, as "host:port" (the typed text when the address field is chosen).</summary>
    public string ChosenText => chosenRow is null ? Typed(eTxtServerAddress.Text)
        : chosenRow.serverAddress.Length > 0 ? chosenRow.serverAddress
        : ServerAddress.Format(LocalHost, Configured.Port);

    /// <summary>Whether the next connection goes to this machine (where the game hosts the server itself when none runs).</summary>
    public bool IsThisMachineChosen => chosenRow is not null && chosenRow.serverAddress.Length == 0;

    /// <summary>Whether the chosen server answered the search lately: then it runs, and this game need not host one there.</summary>
    public bool IsChosenServerAnswering => chosenRow is not null && (!IsThisMachineChosen || (discovery is not null && FindLocal(discovery.Servers) is not null));

    private NetworkClientModule Network => Engine.Module<NetworkClientModule>();

    private NetworkSettings Configured => Network.ConfiguredSettings;

    /// <summary>This machine as the settings name it when they point here, else the loopback address.</summary>
    private string LocalHost => Configured.IsLoopback ? Configured.Address : "127.0.0.1";

    protected override void OnStart()
    {
        var local = AddRow("");
        local.Show(ThisMachineName, ServerAddress.Format(LocalHost, Configured.Port), "–", "–", "–");
        ChooseFirst(local);
        eTxtServerAddress.ValueChanged += OnAddressTyped;
        discovery = new ServerDiscovery(Configured, line => Engine.Log.Info(line));
        CallRepeating(nameof(SearchServers), 0f, searchPeriod);
        ShowSearchStatus();
        ChoiceChanged?.Invoke(false);
    }

    protected override void OnUpdate()
    {
        // While a connection is being made the choice stays as it is.
        bool idle = Network.Client.State == ClientState.Disconnected;
        eTxtServerAddress.Interactable = idle;
        foreach (var row in listServerObjects) row.buttonSelect.Interactable = idle;
        if (discovery is not null && discovery.Service()) ShowServers();
    }

    protected override void OnDestroy()
    {
        discovery?.Dispose();
        discovery = null;
    }

    /// <summary>
    /// Points the network at the chosen server and remembers the choice. False, with the reason in
    /// <paramref name="problem"/>, when the typed address is not one.
    /// </summary>
    public bool UseChosenServer(out string problem)
    {
        problem = "";
        string host;
        int port;
        if (IsThisMachineChosen)
        {
            (host, port) = (LocalHost, Configured.Port);
            Engine.Preferences.SetString(ServerAddressKey, "");
        }
        else
        {
            if (!ServerAddress.TryParse(ChosenText, Configured.Port, out host, out port, out problem)) return false;
            Engine.Preferences.SetString(ServerAddressKey, ServerAddress.Format(host, port));
        }
        Network.UseServer(host, port);
        return true;
    }

    /// <summary>Chooses <paramref name="row"/>; run by a click on it.</summary>
    public void Choose(ServerListItem row)
    {
        if (!row.buttonSelect.Interactable) return;
        remembered = null;
        chosenRow = row;
        eTxtServerAddress.SetTextWithoutNotify("");
        ShowChoice(byPlayer: true);
    }

    /// <summary>Run by the delayed call every <see cref="searchPeriod"/> seconds: searches while the panel is on screen.</summary>
    private void SearchServers()
    {
        if (SceneObject.ActiveInHierarchy) discovery?.Search();
    }

    private void OnAddressTyped(string text)
    {
        remembered = null;
        // An emptied field gives the choice back to this machine.
        chosenRow = text.Trim().Length == 0 ? listServerObjects[0] : null;
        ShowChoice(byPlayer: true);
    }

    /// <summary>The choice offered first: the last one remembered, else where the settings point.</summary>
    private void ChooseFirst(ServerListItem local)
    {
        string? last = Engine.Preferences.HasKey(ServerAddressKey) ? Engine.Preferences.GetString(ServerAddressKey) : null;
        if (last is null && !Configured.IsLoopback) last = ServerAddress.Format(Configured.Address, Configured.Port);
        if (string.IsNullOrEmpty(last))
        {
            chosenRow = local;
        }
        else
        {
            chosenRow = null;
            remembered = last;
            eTxtServerAddress.SetTextWithoutNotify(last);
        }
        ShowChoice();
    }

    /// <summary>Brings the rows up to date with what the search found.</summary>
    private void ShowServers()
    {
        var found = discovery!.Servers;
        var local = listServerObjects[0];
        var here = FindLocal(found);
        if (here is null) local.Show(ThisMachineName, ServerAddress.Format(LocalHost, Configured.Port), "–", "–", "–");
        else local.Show(ThisMachineName + " · " + here.Name, ServerAddress.Format(LocalHost, Configured.Port), Count(here.Rooms), Count(here.Players), Ping(here.PingMs));

        for (int i = listServerObjects.Count - 1; i >= 1; i--)
        {
            var row = listServerObjects[i];
            if (found.Any(s => s != here && s.AddressText == row.serverAddress)) continue;
            // A chosen server that stopped answering stays chosen, as a typed address.
            if (row == chosenRow)
            {
                chosenRow = null;
                eTxtServerAddress.SetTextWithoutNotify(row.serverAddress);
            }
            row.SceneObject.Destroy();
            listServerObjects.RemoveAt(i);
        }
        foreach (var server in found)
        {
            if (server == here) continue;
            var row = listServerObjects.Find(r => r.serverAddress == server.AddressText);
            if (row is null)
            {
                row = AddRow(server.AddressText);
                Engine.Log.Info($"Found the room server \"{server.Name}\" at {server.AddressText}.");
            }
            row.Show(server.Name, server.AddressText, Count(server.Rooms), Count(server.Players), Ping(server.PingMs));
            if (remembered is not null && remembered == server.AddressText && chosenRow is null)
            {
                chosenRow = row;
                remembered = null;
                eTxtServerAddress.SetTextWithoutNotify("");
            }
        }
        ShowSearchStatus();
        ShowChoice();
    }

    /// <summary>The server found at this machine's address and the configured port, if any.</summary>
    private FoundServer? FindLocal(IReadOnlyList<FoundServer> found)
    {
        foreach (var s in found)
            if (s.IsOnThisMachine && s.Port == Configured.Port) return s;
        return null;
    }

    private ServerListItem AddRow(string address)
    {
        var instance = Engine.Instantiate(serverItemPrefab, Vector3.Zero, Quaternion.Identity, serverItemsContainer);
        var row = instance.GetComponent<ServerListItem>() ?? throw new InvalidOperationException($"The server row template \"{serverItemPrefab.Name}\" has no ServerListItem.");
        row.serverAddress = address;
        row.nameText.Block.RichText = false; // operators name their servers: shown as written
        row.buttonSelect.Clicked += () => Choose(row);
        row.SetChosen(false);
        listServerObjects.Add(row);
        return row;
    }

    private void ShowChoice(bool byPlayer = false)
    {
        foreach (var row in listServerObjects) row.SetChosen(row == chosenRow);
        // A typed address that is the choice is marked like a chosen row.
        eTxtServerAddress.NormalColor = chosenRow is null ? ServerListItem.ChosenColor : UiStyle.Field;
        eTxtServerAddress.DisabledColor = eTxtServerAddress.NormalColor;
        ChoiceChanged?.Invoke(byPlayer);
    }

    private void ShowSearchStatus()
    {
        if (txtSearchStatus is null) return;
        int others = listServerObjects.Count - 1;
        txtSearchStatus.Text = others switch
        {
            0 => "Searching for servers…",
            1 => "1 server found",
            _ => others.ToString(CultureInfo.InvariantCulture) + " servers found",
        };
    }

    /// <summary>A typed address with the port it will use, or as typed when it is not an address.</summary>
    private string Typed(string text) =>
        ServerAddress.TryParse(text, Configured.Port, out string host, out int port, out _) ? ServerAddress.Format(host, port) : text.Trim();

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Ping(int ms) => ms < 1 ? "<1 ms" : ms.ToString(CultureInfo.InvariantCulture) + " ms";
}
