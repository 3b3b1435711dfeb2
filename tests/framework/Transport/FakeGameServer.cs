using System.Net;
using System.Security.Cryptography;
using System.Text;
using MessagePack;
using MessagePack.Resolvers;
using Sorvell.Engine.Tests.Web;

namespace Vantor.Tests.Transport;

/// <summary>
/// The server side of the envelope, written with openssl and the MessagePack package's own serializer
/// rather than with the client's code, so that a mistake cannot hide on both sides.
/// </summary>
sealed class FakeGameServer : IDisposable
{
    readonly LoopbackServer _server;

    public FakeGameServer(Func<Envelope, Answer> handler) =>
        _server = new LoopbackServer(request => handler(Envelope.Of(request)));

    public string Url(string path) => _server.Url(path);

    public IReadOnlyList<SeenRequest> Seen => _server.Seen;

    public void Dispose() => _server.Dispose();

    /// <summary>The answer body: standard Base64 of the MessagePack of <paramref name="tree"/>, enciphered by openssl.</summary>
    public static Answer Reply(object tree, string seed, byte[]? key = null)
    {
        var packed = MessagePackSerializer.Serialize(tree, ContractlessStandardResolver.Options);
        var cipher = Openssl.Encrypt(key ?? SHA256.HashData(Encoding.UTF8.GetBytes(seed)), TransportWorld.Iv, packed);
        return Answer.Text(Convert.ToBase64String(cipher));
    }
}

/// <summary>An envelope as the server reads it.</summary>
sealed class Envelope
{
    public required SeenRequest Request { get; init; }
    public required List<KeyValuePair<string, string>> Fields { get; init; }

    public string this[string key] => Fields.Single(f => f.Key == key).Value;

    public bool Has(string key) => Fields.Any(f => f.Key == key);

    public string ClientId => Encoding.UTF8.GetString(Openssl.Decrypt(TransportWorld.Key, TransportWorld.Iv, UrlSafe(this["ec"])));

    /// <summary>The parameters, deciphered with the body key derived from <paramref name="seed"/>.</summary>
    public Dictionary<object, object?> Parameters(string seed)
    {
        var packed = Openssl.Decrypt(SHA256.HashData(Encoding.UTF8.GetBytes(seed)), TransportWorld.Iv, UrlSafe(this["ep"]));
        return MessagePackSerializer.Deserialize<Dictionary<object, object?>>(packed, ContractlessStandardResolver.Options);
    }

    static byte[] UrlSafe(string text) => Convert.FromBase64String(text.Replace('-', '+').Replace('_', '/'));

    public static Envelope Of(SeenRequest request)
    {
        var text = request.Method == "GET" ? request.Query : request.BodyText;
        var fields = text.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .Select(pair => new KeyValuePair<string, string>(WebUtility.UrlDecode(pair[0]), WebUtility.UrlDecode(pair[1])))
            .ToList();
        return new Envelope { Request = request, Fields = fields };
    }
}
