namespace Overrun.Net.Server;

/// <summary>How far a server's subscription to an application's announcements in the directory has come.</summary>
internal enum SubscriptionState
{
    None,
    Pending,
    Done,
}
