using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Transport;

namespace Sorvell.Shell.Purchases;

/// <summary>
/// The desktop's stand-in for the platform store. It charges nothing and says so on its sheet, where the player buys,
/// cancels, or makes the purchase fail. A bought receipt is written to the profile before the purchase is reported, and
/// stays there until it is consumed, so a game that ends between the purchase and its settlement finds it again in the
/// next listing. The file is enciphered with the profile's key and readable by its owner only: it holds the buyer's
/// name and the receipts, which never stand in the clear. A file that does not read is set aside, never written over,
/// and the player is told at the next listing, since a purchase in it may be paid and not yet settled.
/// </summary>
public sealed class LocalPurchaseStore : IPurchaseStore
{
    public const string StandInNotice = "このストアはこのパソコンの中の代役です。お金は一切かかりません。";

    /// <summary>The store's cancel code, as failure texts carry it.</summary>
    public const int CanceledResponse = -1005;

    /// <summary>The code of a purchase that failed for another reason.</summary>
    public const int ErrorResponse = 6;

    public enum Choice
    {
        Buy,
        Cancel,
        Fail,
    }

    /// <summary>What the player is told when a receipts file could not be read: a purchase in it may never have been settled.</summary>
    public const string DamagedMessage = "購入の記録が壊れていたため読み込めませんでした。\n支払い済みでダイヤが届いていない購入があれば、\nお問い合わせください。";

    /// <summary>Ends the name of a set-aside receipts file once the player has been told of it.</summary>
    public const string ToldSuffix = ".told";

    readonly World _world;
    readonly string _file;
    readonly List<string> _unconsumed = [];
    bool _telling;

    public LocalPurchaseStore(World world)
    {
        _world = world;
        _file = Path.Combine(world.Paths.Data, "store", "receipts.bin");
        Load();
    }

    public string DisplayName => "テスト用ストア";

    /// <summary>For tests and tools: the answer of the next purchase, given without showing the sheet.</summary>
    public Choice? NextChoice { get; set; }

    /// <summary>The receipts bought and not yet consumed, oldest first.</summary>
    public IReadOnlyList<string> Unconsumed => _unconsumed;

    public string FilePath => _file;

    /// <summary>For tools: told of each bought receipt once it is written, before the purchase is reported.</summary>
    public Action<string>? OnBought { get; set; }

    public IStoreOperation Open(IStoreReceiver receiver) => new Operation(this, receiver);

    sealed class Operation(LocalPurchaseStore store, IStoreReceiver receiver) : IStoreOperation
    {
        bool _finished;

        public bool Purchase(string productId, string userId)
        {
            if (_finished || string.IsNullOrEmpty(productId)) return false;
            void Answer(Choice choice) => store.Later(() =>
            {
                if (_finished) return;
                switch (choice)
                {
                    case Choice.Buy:
                        receiver.OnSucceededPurchase(store.Buy(productId, userId));
                        break;
                    case Choice.Cancel:
                        receiver.OnFailedPurchase(Response(CanceledResponse));
                        break;
                    default:
                        receiver.OnFailedPurchase(Response(ErrorResponse));
                        break;
                }
            });
            store.Ask(productId, Answer);
            return true;
        }

        public bool UnpaidList()
        {
            if (_finished) return false;
            store.Later(() =>
            {
                store.TellOfDamage();
                if (!_finished) receiver.OnUnpaidComplete(new JsonArray([.. store._unconsumed.Select(r => (JsonNode?)JsonValue.Create(r))]).ToJsonString());
            });
            return true;
        }

        public bool Consume(string productId)
        {
            if (_finished) return false;
            store.Later(() =>
            {
                var consumed = store.ConsumeOldest(productId);
                if (consumed) receiver.OnSucceededConsume("{\"response\":0}");
                else receiver.OnFailedConsume("{\"response\":8}");
            });
            return true;
        }

        public void Finish() => _finished = true;
    }

    /// <summary>The player's answer to a purchase: the one given for tests and tools, else the sheet's.</summary>
    internal void Ask(string productId, Action<Choice> answer)
    {
        if (NextChoice is { } next)
        {
            NextChoice = null;
            answer(next);
        }
        else
            StoreSheet.Show(DisplayName, productId, answer);
    }

    /// <summary>Keeps a bought receipt until it is consumed: written to the profile before the purchase is reported.</summary>
    internal void Keep(string receipt)
    {
        _unconsumed.Add(receipt);
        Save();
        OnBought?.Invoke(receipt);
    }

    /// <summary>Drops the oldest kept receipt that matches; false when none does.</summary>
    internal bool Drop(Func<string, bool> match)
    {
        var index = _unconsumed.FindIndex(r => match(r));
        if (index < 0) return false;
        _unconsumed.RemoveAt(index);
        Save();
        return true;
    }

    internal static string NewOrderId() => "LOCAL." + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));

    internal long Now => _world.Wall.Now.ToUnixTimeMilliseconds();

    static string Response(int code) => "{\"response\":" + code.ToString(CultureInfo.InvariantCulture) + "}";

    internal string Buy(string productId, string userId)
    {
        var order = NewOrderId();
        var signed = new JsonObject
        {
            ["orderId"] = order,
            ["productId"] = productId,
            ["purchaseTime"] = Now,
            ["purchaseState"] = 0,
            ["obfuscatedAccountId"] = userId,
        }.ToJsonString();
        var receipt = new JsonObject
        {
            ["itemType"] = "inapp",
            ["originalJson"] = signed,
            ["signature"] = "",
            ["isRetry"] = false,
        }.ToJsonString();
        Keep(receipt);
        return receipt;
    }

    bool ConsumeOldest(string productId) => Drop(r => ProductOf(r) == productId);

    static string? ProductOf(string receipt)
    {
        try
        {
            return JsonNode.Parse(JsonNode.Parse(receipt)?["originalJson"]?.GetValue<string>() ?? "")?["productId"]?.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    void Load()
    {
        if (!File.Exists(_file)) return;
        try
        {
            var plain = Cipher.Of(_world).DecryptAES256CBC(File.ReadAllBytes(_file));
            // The deciphered buffer is as long as the ciphertext; the text ends at the first zero.
            var list = JsonNode.Parse(Encoding.UTF8.GetString(plain).TrimEnd('\0'))?.AsArray() ?? throw new JsonException("no list");
            _unconsumed.AddRange(list.Select(n => n!.GetValue<string>()));
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or System.Security.Cryptography.CryptographicException or FormatException)
        {
            // A damaged file is kept aside, never written over (an older one set aside neither): the receipts in it may
            // still be recovered by hand, and the player is told at the store's next listing.
            _world.Log.Warning("store", "the stand-in store's receipts could not be read; the file was set aside");
            try { File.Move(_file, SetAsideName(), overwrite: false); }
            catch (IOException) { }
        }
    }

    string SetAsideName()
    {
        for (var n = 1; ; n++)
        {
            var name = _file + ".damaged" + (n == 1 ? "" : "." + n.ToString(CultureInfo.InvariantCulture));
            if (!File.Exists(name) && !File.Exists(name + ToldSuffix)) return name;
        }
    }

    /// <summary>The set-aside copies of receipts files that could not be read and of which the player has not been told.</summary>
    public IReadOnlyList<string> UntoldDamage
    {
        get
        {
            var folder = Path.GetDirectoryName(_file)!;
            if (!Directory.Exists(folder)) return [];
            return [.. Directory.EnumerateFiles(folder, Path.GetFileName(_file) + ".damaged*").Where(f => !f.EndsWith(ToldSuffix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>
    /// Tells the player, once, that receipts could not be read; a copy is marked told only when they have closed the
    /// message, so a message that goes away with its screen unanswered comes again at the next listing.
    /// </summary>
    void TellOfDamage()
    {
        if (_telling || UntoldDamage is not { Count: > 0 } untold) return;
        _telling = true;
        Dialogs.ModalDialog.ShowOK(DisplayName, DamagedMessage, () =>
        {
            _telling = false;
            foreach (var copy in untold)
            {
                try { File.Move(copy, copy + ToldSuffix, overwrite: false); }
                catch (IOException) { }
            }
        }, () => _telling = false, Dialogs.ModalDialog.SizeType.M);
    }

    /// <summary>A new file, flushed to the disk and renamed over the old one, so a kill leaves the old list or the new.</summary>
    void Save()
    {
        var folder = Path.GetDirectoryName(_file)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var bytes = Cipher.Of(_world).EncryptAES256CBC(Encoding.UTF8.GetBytes(new JsonArray([.. _unconsumed.Select(r => (JsonNode?)JsonValue.Create(r))]).ToJsonString()));
        var part = _file + ".part";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(part, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(part, _file, overwrite: true);
    }

    internal void Later(Action answer) => AnswerHost.SharedInstance.StartRoutine(OneFrameLater(answer));

    sealed class AnswerHost : Service<AnswerHost>;

    static IEnumerator OneFrameLater(Action answer)
    {
        yield return null;
        answer();
    }
}
