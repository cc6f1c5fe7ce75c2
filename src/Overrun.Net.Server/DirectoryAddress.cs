namespace Overrun.Net.Server;

/// <summary>
/// Where the shared directory's store listens, written "redis://HOST:PORT". A password never
/// travels in the address (it would show in process lists and logs): it comes from the
/// environment variable <see cref="PasswordVariable"/>.
/// </summary>
public sealed record DirectoryAddress(string Host, int Port)
{
    public const string Scheme = "redis://";
    public const string PasswordVariable = "OVERRUN_DIRECTORY_PASSWORD";
    public const int DefaultPort = 6379;

    /// <summary>Reads "redis://HOST[:PORT]"; null with the reason in <paramref name="problem"/> when it is not one.</summary>
    public static DirectoryAddress? Parse(string text, out string? problem)
    {
        problem = null;
        if (!text.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            problem = $"the directory address must look like redis://HOST:PORT (it is \"{text}\")";
            return null;
        }
        string rest = text[Scheme.Length..].TrimEnd('/');
        if (rest.Contains('@'))
        {
            problem = $"the directory address may not carry a password; set {PasswordVariable} instead";
            return null;
        }
        string host = rest;
        int port = DefaultPort;
        int colon = rest.LastIndexOf(':');
        if (colon >= 0)
        {
            host = rest[..colon];
            if (!int.TryParse(rest[(colon + 1)..], out port) || port is < 1 or > 65535)
            {
                problem = $"the directory address has no valid port (it is \"{text}\")";
                return null;
            }
        }
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '/'))
        {
            problem = $"the directory address has no valid host (it is \"{text}\")";
            return null;
        }
        return new DirectoryAddress(host, port);
    }

    /// <summary>The store client's connection text; the password, when the environment holds one, is added here and nowhere else.</summary>
    internal string ConnectionString(int timeoutMs)
    {
        string text = $"{Host}:{Port},abortConnect=false,connectTimeout={timeoutMs},syncTimeout={timeoutMs},asyncTimeout={timeoutMs},connectRetry=1,keepAlive=1";
        string? password = Environment.GetEnvironmentVariable(PasswordVariable);
        return string.IsNullOrEmpty(password) ? text : text + ",password=" + password;
    }

    public override string ToString() => $"{Scheme}{Host}:{Port}";
}
