using System.Security.Cryptography;
using System.Text;

namespace Mahjong.App.Display;

/// <summary>
/// Who may talk to the display: a random token made at start-up, carried by the printed address, and,
/// for the socket, a page served by this program (its Origin). Anything else on the machine that finds
/// the port gets nothing.
/// </summary>
internal sealed class SessionGate
{
    private readonly byte[] _token;
    private string[] _origins = [];

    public SessionGate(string? token = null)
    {
        Token = token ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        _token = Encoding.UTF8.GetBytes(Token);
    }

    public string Token { get; }

    /// <summary>Called once the port is known: the page's own origins, by address and by name.</summary>
    public void SetPort(int port) => _origins = [$"http://127.0.0.1:{port}", $"http://localhost:{port}"];

    public bool IsValidToken(string? candidate) =>
        candidate is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(candidate), _token);

    public bool IsAllowedOrigin(string? origin) =>
        origin is not null && _origins.Contains(origin.TrimEnd('/'), StringComparer.OrdinalIgnoreCase);

    /// <summary>Why a socket request is refused, or null when it may connect.</summary>
    public string? RefuseSocket(string? token, string? origin)
    {
        if (!IsValidToken(token))
        {
            return "missing or wrong session token";
        }
        if (!IsAllowedOrigin(origin))
        {
            return $"origin '{origin ?? "(none)"}' is not this game's page";
        }
        return null;
    }
}
