/*
 * Sends one sandbox API request and turns the answer into a JsonObject. Parameters become a JSON
 * or MessagePack body, which is AES-encrypted, made URL-safe and placed in an envelope of text
 * fields; a 200 answer takes the reverse path through Decrypt and the parser. ClientId and Secret
 * are the state shared between calls: the body key comes from Secret, or from ClientId while there
 * is none. Start is therefore called first when later requests should use an issued secret.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using MessagePack;

namespace Sorvell.Sandbox.Tests.Api;

/// <summary>
/// A game client written for the tests from the wire contract alone: the class library's AES, MessagePack written
/// with the package's writer and read back through its JSON conversion, so no sandbox code takes part.
/// </summary>
public sealed class TestClient(HttpClient http, string baseUrl, byte[] key, byte[] iv)
{
    /// <summary>
    /// Sent encrypted in "ec" with each request, and also the seed of the body key as long as
    /// Secret is null.
    /// </summary>
    public string ClientId { get; set; } = Guid.NewGuid().ToString();

    /// <summary>The secret the server issued; null until the initial settings gave one.</summary>
    public string? Secret { get; set; }

    /// <summary>
    /// Chooses the body's encoding, the "format" field and how Send reads the answer, so the three
    /// agree.
    /// </summary>
    public bool Json { get; init; }

    /// <summary>The store build the envelope names.</summary>
    public string Ua { get; init; } = "Android";

    /// <summary>The installed version the envelope names.</summary>
    public string Version { get; init; } = "1.0.0";

    /// <summary>The "request_id" of the next requests; a new one for each when null.</summary>
    public string? RequestId { get; set; }

    /// <summary>
    /// Set by Send alone; a direct SendRaw call leaves the earlier value.
    /// </summary>
    public int LastHttpStatus { get; private set; }

    public Task<JsonObject> Get(string path, params (string Key, object? Value)[] parameters) => Send(HttpMethod.Get, path, parameters);

    public Task<JsonObject> Post(string path, params (string Key, object? Value)[] parameters) => Send(HttpMethod.Post, path, parameters);

    /// <summary>The initial settings, keeping the issued secret as the client does.</summary>
    public async Task<JsonObject> Start()
    {
        var answer = await Get("settings/get_initial_settings", ("screen_width", 1136));
        // A missing or empty key leaves Secret as it was. The answer is already decrypted here, so
        // a new secret changes the key from the next request on.
        if (answer["unique_key"]?.GetValue<string>() is { Length: > 0 } secret)
            Secret = secret;
        return answer;
    }

    public async Task<JsonObject> Send(HttpMethod method, string path, (string Key, object? Value)[] parameters)
    {
        var (status, text, bodyKey) = await SendRaw(method, path, parameters);
        LastHttpStatus = status;
        // A refused request is not decrypted: the result holds only "http", and looking up any
        // other key in it gives null.
        if (status != 200)
            return new JsonObject { ["http"] = status };
        // The answer is read as standard Base64, unlike the URL-safe form sent; bodyKey is the key
        // that sealed this very request.
        var plain = Decrypt(bodyKey, Convert.FromBase64String(text));
        var json = Json ? Encoding.UTF8.GetString(plain) : MessagePackSerializer.ConvertToJson(plain);
        return JsonNode.Parse(json)!.AsObject();
    }

    public async Task<(int Status, string Body, byte[] BodyKey)> SendRaw(HttpMethod method, string path, (string Key, object? Value)[] parameters)
    {
        var seed = Secret ?? ClientId;
        // SHA-256 turns a seed of any length into 32 bytes, which selects AES-256.
        var bodyKey = SHA256.HashData(Encoding.UTF8.GetBytes(seed));
        var body = Body(parameters);
        var envelope = new List<KeyValuePair<string, string>>
        {
            new("ec", UrlSafe(Encrypt(key, Encoding.UTF8.GetBytes(ClientId)))),
            new("ep", UrlSafe(Encrypt(bodyKey, body))),
            new("ua", Ua),
            new("format", Json ? "json" : "mpac"),
            new("bundle_version", Version),
            new("version", Version),
        };
        // The field is left out altogether once a secret is held, not sent as "false".
        if (Secret is null)
            envelope.Add(new("ck", "true"));
        var url = baseUrl + "/api/" + path;
        // A query must be escaped by hand, so Base64's "=" padding becomes "%3D";
        // FormUrlEncodedContent does its own escaping.
        using var request = method == HttpMethod.Get
            ? new HttpRequestMessage(HttpMethod.Get, url + "?" + string.Join("&", envelope.Select(e => e.Key + "=" + Uri.EscapeDataString(e.Value))))
            : new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(envelope) };
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(), bodyKey);
    }

    /// <summary>The body that a request with these parameters carries before it is sealed.</summary>
    public byte[] Body((string Key, object? Value)[] parameters) => Json ? JsonBody(parameters) : MsgpackBody(parameters);

    (string, object?)[] WithIds((string Key, object? Value)[] parameters) =>
        [("request_id", RequestId ?? Guid.NewGuid().ToString()), ("android_id", null), .. parameters];

    byte[] MsgpackBody((string Key, object? Value)[] parameters)
    {
        var all = WithIds(parameters);
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        // The count must equal the pairs written below, the two from WithIds included: one
        // parameter gives a header of 3.
        writer.WriteMapHeader(all.Length);
        foreach (var (k, v) in all)
        {
            writer.Write(k);
            switch (v)
            {
                case null: writer.WriteNil(); break;
                case int i: writer.Write(i); break;
                case string s: writer.Write(s); break;
                case bool b: writer.Write(b); break;
                case int[] ints:
                    writer.WriteArrayHeader(ints.Length);
                    foreach (var n in ints)
                        writer.Write(n);
                    break;
                case string[] texts:
                    writer.WriteArrayHeader(texts.Length);
                    foreach (var t in texts)
                        writer.Write(t);
                    break;
                default: throw new ArgumentException("a test parameter is a text, an int, a bool, a list of either or null");
            }
        }
        // The writer holds bytes back until flushed; without this the buffer would lack the end of
        // the map.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    byte[] JsonBody((string Key, object? Value)[] parameters)
    {
        var map = new JsonObject();
        // Assigning by key means a parameter named "request_id" replaces the generated one here,
        // while MsgpackBody would write both pairs.
        foreach (var (k, v) in WithIds(parameters))
            map[k] = v switch
            {
                null => null,
                int i => i,
                string s => s,
                bool b => b,
                int[] ints => new JsonArray([.. ints.Select(n => (JsonNode?)n)]),
                string[] texts => new JsonArray([.. texts.Select(t => (JsonNode?)t)]),
                _ => throw new ArgumentException("text, int, bool, a list of either or null"),
            };
        return Encoding.UTF8.GetBytes(map.ToJsonString());
    }

    byte[] Encrypt(byte[] withKey, byte[] plain)
    {
        using var aes = Aes.Create();
        aes.Key = withKey;
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    byte[] Decrypt(byte[] withKey, byte[] cipher)
    {
        using var aes = Aes.Create();
        aes.Key = withKey;
        return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
    }

    /// <summary>
    /// Padding is kept: the bytes FB FF give "+/8=", which becomes "-_8=".
    /// </summary>
    static string UrlSafe(byte[] bytes) => Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_');
}
