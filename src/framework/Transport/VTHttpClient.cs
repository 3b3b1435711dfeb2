using System.Security.Cryptography;
using System.Text;
using Sorvell.Engine.Core;
using Sorvell.Engine.Web;

namespace Vantor.Transport;

/// <summary>
/// The secure request client of the game-server API, one per request. It packs the parameters, wraps them
/// in the envelope (enciphered client id and body, platform, format and versions), sends it, and for status
/// 200 deciphers and unpacks the answer. The completion runs exactly once for every outcome; a request that
/// cannot be packed or enciphered, or an answer that cannot be read, ends with no <see cref="Response"/>.
/// </summary>
public sealed class VTHttpClient
{
    readonly HttpClient _client = new();
    readonly IVTSerializer _serializer = new VTMsgpackSerializer();
    byte[]? _secretSHA256;
    bool _completed;

    public VTHttpClient(string url) => URL = url;

    public string URL { get; }

    /// <summary>The unpacked answer (a string-keyed map); null unless the transfer succeeded and the answer read as a map.</summary>
    public object? Response { get; private set; }

    public int? StatusCode => _client.StatusCode;

    public void GETNonRx(object data, Action<VTHttpClient> completion, float timeoutInterval) =>
        Send(data, WebMethod.GET, completion, timeoutInterval);

    public void POSTNonRx(object data, Action<VTHttpClient> completion, float timeoutInterval) =>
        Send(data, WebMethod.POST, completion, timeoutInterval);

    void Send(object data, WebMethod method, Action<VTHttpClient> completion, float timeoutInterval)
    {
        var world = World.Current;
        _serializer.Serialize(data, packed =>
        {
            var envelope = packed is null ? null : Envelope(world, packed);
            if (envelope is null)
            {
                Complete(completion);
                return;
            }
            if (method == WebMethod.GET)
                _client.GETNonRx(URL, envelope, _ => Answered(completion), timeoutInterval);
            else
            {
                var form = new WebForm();
                foreach (var (key, value) in envelope)
                    form.AddField(key, value);
                _client.POSTNonRx(URL, form, _ => Answered(completion), timeoutInterval);
            }
        });
    }

    /// <summary>The envelope's fields in order, or null when there is no key to encipher with.</summary>
    OrderedDictionary<string, string>? Envelope(World world, byte[] packed)
    {
        try
        {
            var cipher = Cipher.Of(world);
            var account = AccountService.SharedInstance;
            var clientId = account.GetOrCreateAccount();
            var secret = account.SecretKey;
            var envelope = new OrderedDictionary<string, string>
            {
                ["ec"] = Base64Util.UrlsafeEncode(cipher.EncryptAES256CBC(Encoding.UTF8.GetBytes(clientId))),
            };
            _secretSHA256 = Cipher.CreateSHA256FromString(string.IsNullOrEmpty(secret) ? clientId : secret);
            envelope["ep"] = Base64Util.UrlsafeEncode(cipher.EncryptAES256CBC(_secretSHA256, cipher.IV(), packed));
            var meta = AppMetaInfo.Of(world);
            envelope["ua"] = meta.Platform;
            envelope["format"] = _serializer.Format;
            envelope["bundle_version"] = AppMetaInfoUtil.GetBundleVersion();
            envelope["version"] = AppMetaInfoUtil.GetVersion();
            if (string.IsNullOrEmpty(secret))
                envelope["ck"] = "true";
            return envelope;
        }
        catch (CryptographicException)
        {
            world.Log.Error("transport", "a request could not be enciphered: no usable cipher key");
            return null;
        }
    }

    void Answered(Action<VTHttpClient> completion)
    {
        // Forbidden is the server's word that it does not take this client's identity: no retry with it can pass.
        if (_client.AnsweredStatus == 403)
            AccountService.SharedInstance.Refused();
        if (_client.StatusCode != 200 || _secretSHA256 is null)
        {
            Complete(completion);
            return;
        }
        byte[] plain;
        try
        {
            var cipher = Cipher.SharedInstance;
            plain = cipher.DecryptAES256CBC(_secretSHA256, cipher.IV(), Convert.FromBase64String(_client.Response ?? ""));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            World.Current.Log.Warning("transport", "an answer could not be deciphered");
            Complete(completion);
            return;
        }
        _serializer.Deserialize(plain, tree =>
        {
            // An answer is one parameter map; anything else is noise that happened to read.
            if (tree is not null and not IDictionary<string, object?>)
                World.Current.Log.Warning("transport", "an answer was not a parameter map");
            Response = tree as IDictionary<string, object?>;
            Complete(completion);
        });
    }

    void Complete(Action<VTHttpClient> completion)
    {
        if (_completed)
            return;
        _completed = true;
        completion(this);
    }
}
