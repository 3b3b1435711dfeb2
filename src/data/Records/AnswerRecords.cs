
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Vantor.Utilities;

namespace Sorvell.Data.Records;

public static class LoginBonuses
{
    /// <summary>The login-bonus roulette of the home answer: eight prizes, two lines, the slot it stops on.</summary>
    public sealed class Result : Entity
    {
        public abstract class ValueKey
        {
            public const string CharacterImageAsset = "character_image_asset";
            public const string Messages = "messages";
            public const string ReceivedContentIndex = "received_content_index";
            public const string ViewContents = "view_contents";
            public const string BgmAsset = "bgm_asset";
        }

        public string? CharacterImageAsset { get; set; }
        public List<string> Messages { get; set; } = [];
        public int ReceivedContentIndex { get; set; }
        public List<ViewContent?> ViewContents { get; set; } = [];
        public string? BgmAsset { get; set; }

        public override void Initialize(IDictionary<string, object?> dictionary)
        {
            CharacterImageAsset = EngineAsset.ReadCode(dictionary, ValueKey.CharacterImageAsset);
            Messages = dictionary.GetList<string>(ValueKey.Messages);
            ReceivedContentIndex = dictionary.GetValue<int>(ValueKey.ReceivedContentIndex);
            ViewContents = ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.ViewContents));
            BgmAsset = EngineAsset.ReadCode(dictionary, ValueKey.BgmAsset);
        }
    }
}

public static class CharacterRooms
{
    /// <summary>A playable voice's state for the player; new and played voices alike can be played.</summary>
    public enum PlayableVoiceStatus
    {
        Locked = 0,
        New = 1,
        Played = 2,
    }
}

public static class Gachas
{
    /// <summary>What a draw gave: the cards in draw order (repeats listed again), their voices and the bonus contents.</summary>
    public sealed class Result : Entity
    {
        public abstract class ValueKey
        {
            public const string Cards = "cards";
            public const string NewCardIds = "new_card_ids";
            public const string AlbumCardIds = "album_card_ids";
            public const string VoiceAssetCodes = "voice_assets";
            public const string TimeRange = "time_range";
            public const string Specials = "specials";
            public const string AdditionalContents = "additional_contents";
        }

        public List<Card?> Cards { get; set; } = [];
        public List<int> NewCardIds { get; set; } = [];
        public List<int> AlbumCardIds { get; set; } = [];

        /// <summary>Per drawn card the code of its voice line; null where it has none.</summary>
        public List<string?> VoiceAssetCodes { get; set; } = [];

        /// <summary>"morning", "evening" or "night".</summary>
        public string? TimeRange { get; set; }
        public List<bool> Specials { get; set; } = [];
        public List<ViewContent?> AdditionalContents { get; set; } = [];

        public override void Initialize(IDictionary<string, object?> dictionary)
        {
            Cards = ConvertToList<Card>(dictionary.GetValue(ValueKey.Cards));
            NewCardIds = dictionary.GetList<int>(ValueKey.NewCardIds);
            AlbumCardIds = dictionary.GetList<int>(ValueKey.AlbumCardIds);
            VoiceAssetCodes = [.. ConvertToList<EngineAsset>(dictionary.GetValue(ValueKey.VoiceAssetCodes)).Select(a => a?.Code)];
            TimeRange = dictionary.GetValue<string>(ValueKey.TimeRange);
            Specials = dictionary.GetList<bool>(ValueKey.Specials);
            AdditionalContents = ConvertToList<ViewContent>(dictionary.GetValue(ValueKey.AdditionalContents));
        }
    }
}

public enum PurchaseResultType
{
    FailedSetUp = 0,
    FailedQueryInventory = 1,
    FailedPurchase = 2,
    Succeeded = 3,
}

/// <summary>A store's receipt: the text the game server settles, with what the client reads of it.</summary>
public sealed class PurchaseReceipt
{
    public string? OriginalString { get; set; }
    public string? ItemType { get; set; }
    public string? SignedData { get; set; }
    public string? Signature { get; set; }
    public bool IsRetry { get; set; }
    public string? ProductId { get; set; }
    public bool IsCanceled { get; set; }
    public bool IsError { get; set; }
    public string? ReceiptId { get; set; }

    /// <summary>
    /// The receipt of a paid purchase; none when the text or its signed data is not an object or names no product. The
    /// second store's build reads the store's purchase answer, whose receipt names the product (its SKU) and the
    /// receipt id, and is cancelled when its cancel date is set.
    /// </summary>
    public static PurchaseReceipt? TryParseSucceedString(string? text) => TryParseSucceedString(text, LocalConfig.Amazon);

    public static PurchaseReceipt? TryParseSucceedString(string? text, bool secondStore)
    {
        if (secondStore)
            return text is not null && JsonTree.TryParse(text, out var answer) && answer is IDictionary<string, object?> response
                && response.TryGetValue("receipt", out var inner) && inner is IDictionary<string, object?> bought ? SecondStoreReceipt(text, bought) : null;
        if (text is null || !JsonTree.TryParse(text, out var root) || root is not IDictionary<string, object?> json)
            return null;
        try
        {
            var receipt = new PurchaseReceipt
            {
                OriginalString = text,
                ItemType = json.GetValue<string>("itemType") ?? "",
                SignedData = json.GetValue<string>("originalJson") ?? "",
                Signature = json.GetValue<string>("signature") ?? "",
                IsRetry = json.GetValue<bool>("isRetry"),
            };
            if (!JsonTree.TryParse(receipt.SignedData, out var signed) || signed is not IDictionary<string, object?> data
                || !data.HasValue("productId"))
                return null;
            receipt.ProductId = data.GetValue<string>("productId");
            return receipt;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// The receipt of a failed purchase (cancelled when its state is 1); none without signed data. The second store's
    /// build reads a receipt (or the purchase answer that holds one), cancelled when its cancel date is set.
    /// </summary>
    public static PurchaseReceipt? TryParseFailedString(string? text) => TryParseFailedString(text, LocalConfig.Amazon);

    public static PurchaseReceipt? TryParseFailedString(string? text, bool secondStore)
    {
        if (secondStore)
            return text is not null && JsonTree.TryParse(text, out var answer) && answer is IDictionary<string, object?> read
                ? SecondStoreReceipt(text, read.TryGetValue("receipt", out var inner) && inner is IDictionary<string, object?> held ? held : read) : null;
        if (text is null || !JsonTree.TryParse(text, out var root) || root is not IDictionary<string, object?> json
            || !json.ContainsKey("originalJson"))
            return null;
        try
        {
            if (!JsonTree.TryParse(json.GetValue<string>("originalJson") ?? "", out var signed) || signed is not IDictionary<string, object?> data)
                return null;
            var canceled = data.GetValue<int>("purchaseState") == 1;
            return new PurchaseReceipt
            {
                OriginalString = text,
                ProductId = data.GetValue<string>("productId"),
                IsCanceled = canceled,
                IsError = !canceled,
            };
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }

    static PurchaseReceipt? SecondStoreReceipt(string text, IDictionary<string, object?> receipt)
    {
        try
        {
            var canceled = receipt.HasValue("cancelDate") && receipt.GetValue<long>("cancelDate") != 0;
            return new PurchaseReceipt
            {
                OriginalString = text,
                ItemType = receipt.GetValue<string>("itemType") ?? "",
                ProductId = receipt.GetValue<string>("sku"),
                ReceiptId = receipt.GetValue<string>("receiptId"),
                IsCanceled = canceled,
            };
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }
}

/// <summary>The outcome of one store operation.</summary>
public sealed class PurchaseResult
{
    public PurchaseResultType Type { get; set; }

    /// <summary>The text that came with the store's answer: a receipt or a failure reason.</summary>
    public string? Parameter { get; set; }
    public PurchaseReceipt? Receipt { get; set; }
    public bool IsError { get; set; }
    public bool IsCanceled { get; set; }

    /// <summary>The store's cancel code in a failure text without a receipt.</summary>
    public const int CanceledResponse = -1005;

    public static PurchaseResult Create(PurchaseResultType type, string? text) => Create(type, text, LocalConfig.Amazon);

    public static PurchaseResult Create(PurchaseResultType type, string? text, bool secondStore)
    {
        var result = new PurchaseResult { Type = type, Parameter = text };
        switch (type)
        {
            case PurchaseResultType.FailedPurchase:
                result.Receipt = PurchaseReceipt.TryParseFailedString(text, secondStore);
                if (result.Receipt is { } failed)
                {
                    result.IsError = failed.IsError;
                    result.IsCanceled = failed.IsCanceled;
                }
                else if (text is not null && JsonTree.TryParse(text, out var root) && root is IDictionary<string, object?> json
                    && TryInt(json, "response", out var response))
                {
                    result.IsCanceled = response == CanceledResponse;
                    result.IsError = response != CanceledResponse;
                }
                else
                {
                    result.IsError = true;
                }
                break;
            case PurchaseResultType.Succeeded:
                result.Receipt = PurchaseReceipt.TryParseSucceedString(text, secondStore);
                result.IsError = result.Receipt?.IsError ?? true;
                result.IsCanceled = result.Receipt?.IsCanceled ?? false;
                break;
            default:
                result.IsError = true;
                break;
        }
        return result;
    }

    static bool TryInt(IDictionary<string, object?> json, string key, out int value)
    {
        try
        {
            value = json.GetValue<int>(key);
            return json.HasValue(key);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            value = 0;
            return false;
        }
    }
}
