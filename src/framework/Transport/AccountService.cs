using System.Globalization;
using Sorvell.Engine.Core;

namespace Vantor.Transport;

/// <summary>
/// The client's identity in the enciphered preferences: the client id (a GUID made on first use and sent
/// with every request) and the secret key the server issues, which keys the request bodies.
/// </summary>
public sealed class AccountService
{
    public const string SecretKeyPrefKey = "SecretKey";

    /// <summary>The client id and secret the server last refused, kept so that nothing the player had is thrown away.</summary>
    public const string RefusedAccountPrefKey = "RefusedPlayerAccount";
    public const string RefusedSecretKeyPrefKey = "RefusedSecretKey";

    string? _clientId;
    string? _secretKey;

    public static AccountService SharedInstance => World.Current.Service(() => new AccountService());

    /// <summary>Set by the configuration at start-up for developer builds; nothing reads it.</summary>
    public string? DebugClientID { get; set; }

    /// <summary>The client id, made and stored when there is none or the stored one cannot be read.</summary>
    public string GetOrCreateAccount()
    {
        if (!string.IsNullOrEmpty(_clientId))
            return _clientId;
        var stored = PrefUtil.GetString(PrefUtil.PrefKey.AccountPrefKey);
        _clientId = Guid.TryParseExact(stored, "D", out _) ? stored : null;
        if (string.IsNullOrEmpty(_clientId))
            RegenerateAccount();
        return _clientId!;
    }

    /// <summary>A new client id. The old server secret is forgotten, in memory and on disk: a new client starts without one.</summary>
    public string RegenerateAccount()
    {
        var id = GenerateAccount();
        if (id != _clientId)
        {
            _clientId = id;
            _secretKey = null;
            PrefUtil.SetValue(PrefUtil.PrefKey.AccountPrefKey, id);
            PrefUtil.DeleteKey(SecretKeyPrefKey);
        }
        return _clientId;
    }

    /// <summary>
    /// The server refused this client's identity: its id is known there with a secret this profile no longer holds
    /// (preferences that were damaged and read from an older copy), or the secret is not one it issued. No retry with
    /// it can pass, so the game goes on as on a first start, with a new client id and no secret; the player's old
    /// account stays reachable by its take-over code. The refused id and secret are kept aside in the preferences
    /// (the first refused ones: a later refusal does not overwrite them).
    /// </summary>
    public void Refused()
    {
        var world = World.Current;
        if (PrefUtil.GetString(RefusedAccountPrefKey) is null)
        {
            PrefUtil.SetValue(RefusedAccountPrefKey, GetOrCreateAccount());
            if (SecretKey is { Length: > 0 } secret)
                PrefUtil.SetValue(RefusedSecretKeyPrefKey, secret);
            else
                PrefUtil.DeleteKey(RefusedSecretKeyPrefKey);
        }
        RegenerateAccount();
        world.Log.Warning("account", "the server refused this profile's account; the game goes on with a new one, as on a first start "
            + "(the refused one is kept in the preferences, and can be taken over by its code)");
    }

    public static string GenerateAccount() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);

    /// <summary>The server-issued secret key, or null. Setting an empty value is ignored. Never logged.</summary>
    public string? SecretKey
    {
        get => _secretKey ??= PrefUtil.GetString(SecretKeyPrefKey);
        set
        {
            if (string.IsNullOrEmpty(value))
                return;
            _secretKey = value;
            PrefUtil.SetValue(SecretKeyPrefKey, value);
        }
    }
}
