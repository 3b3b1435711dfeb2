using System.Globalization;
using System.Text.Json;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// Premium-credit packs and their settlement. The shop lists the packs that still fit the month's limit of the age
/// bracket the player declares; a store receipt is settled once, by its order id: the first finish grants the pack's
/// credit as paid credit (and a daily pack's draw), every later finish of the same receipt answers state 2 and
/// grants nothing. A receipt that is unreadable, names an unknown pack, was not bought by this client or is not
/// paid answers state -1. Paid and free credit share one balance; free credit is spent first, so the paid part is
/// whatever of the paid total the balance still holds.
/// The month's limit is checked again when a receipt is settled, against the bracket the player declared last (the
/// strictest when none was declared): a pack that no longer fits answers state -1 and stays with the store, to be
/// settled by a later check once it fits. The daily pack is sold once a day (the server's day, +09:00).
/// </summary>
public sealed class Purchases : IApiFeature
{
    /// <summary>One pack: the store's product id, its price in yen, the credit it gives, and for a daily pack the gacha it draws from.</summary>
    public sealed record Pack(int Id, string Identifier, string Name, string Description, int Price, int Amount, int GachaId = 0, int DrawCount = 0);

    public const int StateSucceeded = 0;
    public const int StateAlreadySucceeded = 2;
    public const int StateFailed = -1;

    public static readonly Pack[] Packs =
    [
        new(1, "sorvell.credit.60", "ソルヴェルダイヤ 60個", "有償ダイヤ60個/ガチャやAP回復に使えます", 120, 60),
        new(2, "sorvell.credit.300", "ソルヴェルダイヤ 300個", "有償ダイヤ300個/<b>おすすめ</b>", 600, 300),
        new(3, "sorvell.credit.650", "ソルヴェルダイヤ 650個", "有償ダイヤ650個/まとめてお得", 1200, 650),
        new(4, "sorvell.credit.1700", "ソルヴェルダイヤ 1700個", "有償ダイヤ1700個/十連ガチャ五回分", 3000, 1700),
        new(5, "sorvell.credit.4500", "ソルヴェルダイヤ 4500個", "有償ダイヤ4500個/いちばんお得", 7800, 4500),
    ];

    /// <summary>The daily gacha's pack: bought from the gacha screen, never listed in the shop; its finish draws once.</summary>
    public static readonly Pack DailyPack = new(101, "sorvell.daily.gacha", "デイリーガチャパック", "有償ダイヤ60個/デイリーガチャ1回", 120, 60, GachaId: 5, DrawCount: 1);

    /// <summary>The month's spending limit in yen by age bracket; none for twenty and over.</summary>
    public static int? MonthlyLimit(string age) => age switch
    {
        "u16" => 5000,
        "u20" => 10000,
        "o20" => null,
        _ => throw ApiContext.Refuse("年齢区分が正しくありません"),
    };

    public void Register(ApiRoutes routes)
    {
        routes.Add("purchase/get_buyable_coins", BuyableCoins);
        routes.Add("purchase/get_daily_gacha_coin", DailyGachaCoin);
        routes.Add("purchase/get_remaining_coin", RemainingCoin);
        routes.Add("purchase/finish", Finish);
        routes.Add("purchase/failed", _ => { });
    }

    static void Ensure(ApiContext c) => SandboxDb.Exec(c.Db, c.Tx, """
        CREATE TABLE IF NOT EXISTS purchase_receipts (
            order_id TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL,
            pack_id INTEGER NOT NULL,
            price INTEGER NOT NULL,
            settled_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS purchase_credits (
            user_id INTEGER PRIMARY KEY,
            paid INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS purchase_ages (
            user_id INTEGER PRIMARY KEY,
            age TEXT NOT NULL);
        """);

    /// <summary>The start of the server's day or month (+09:00) that holds now.</summary>
    static DateTimeOffset Since(ApiContext c, bool month)
    {
        var local = c.Now.ToOffset(TimeSpan.FromHours(9));
        return new DateTimeOffset(local.Year, local.Month, month ? 1 : local.Day, 0, 0, 0, TimeSpan.FromHours(9));
    }

    /// <summary>Yen settled since then, all packs or one.</summary>
    static (int Yen, int Count) Settled(ApiContext c, DateTimeOffset since, int packId = 0)
    {
        Ensure(c);
        var (yen, count) = (0, 0);
        using var read = SandboxDb.Command(c.Db, c.Tx, "SELECT price, settled_at, pack_id FROM purchase_receipts WHERE user_id = $u", ("$u", c.Account.Id)).ExecuteReader();
        while (read.Read())
            if (Dates.Parse(read.GetString(1)) >= since && (packId == 0 || read.GetInt32(2) == packId))
                (yen, count) = (yen + read.GetInt32(0), count + 1);
        return (yen, count);
    }

    /// <summary>Daily packs settled this month: what the daily gacha's count bonus counts.</summary>
    public static int DailyPacksThisMonth(ApiContext c) => Settled(c, Since(c, month: true), DailyPack.Id).Count;

    public static bool DailyPackBoughtToday(ApiContext c) => Settled(c, Since(c, month: false), DailyPack.Id).Count > 0;

    /// <summary>Remembers the bracket the player declared, for the settlement of what they buy next.</summary>
    static void Declare(ApiContext c, string age)
    {
        MonthlyLimit(age);
        Ensure(c);
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO purchase_ages (user_id, age) VALUES ($u, $a) ON CONFLICT DO UPDATE SET age = $a", ("$u", c.Account.Id), ("$a", age));
    }

    static string DeclaredAge(ApiContext c)
    {
        Ensure(c);
        return SandboxDb.Scalar(c.Db, c.Tx, "SELECT age FROM purchase_ages WHERE user_id = $u", ("$u", c.Account.Id)) as string ?? "u16";
    }

    /// <summary>The paid part of the balance: the paid credit bought, less what spending beyond the free credit took.</summary>
    public static int PaidCredit(ApiContext c)
    {
        Ensure(c);
        var paid = Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT paid FROM purchase_credits WHERE user_id = $u", ("$u", c.Account.Id)) ?? 0L, CultureInfo.InvariantCulture);
        return Math.Clamp(paid, 0, c.Account.Credit);
    }

    /// <summary>Yen settled this month (the server's month, +09:00).</summary>
    static int SpentThisMonth(ApiContext c) => Settled(c, Since(c, month: true)).Yen;

    static int? Remaining(ApiContext c, string age) => MonthlyLimit(age) is { } limit ? Math.Max(0, limit - SpentThisMonth(c)) : null;

    static OrderedDictionary<string, object?> PackWire(Pack pack, int order) => new()
    {
        ["id"] = pack.Id,
        ["name"] = pack.Name,
        ["identifier"] = pack.Identifier,
        ["price"] = pack.Price,
        ["amount"] = pack.Amount,
        ["order_num"] = order,
        ["enable"] = true,
        ["device_type_id"] = 1,
        ["gacha_id"] = pack.GachaId,
        ["gacha_execute_count"] = pack.DrawCount,
        ["description"] = pack.Description,
        ["additional_content_maps"] = new List<object?>(),
    };

    static OrderedDictionary<string, object?> UserCoin(ApiContext c)
    {
        var paid = PaidCredit(c);
        return new() { ["purchase_coin"] = paid, ["not_purchase_coin"] = c.Account.Credit - paid };
    }

    static void BuyableCoins(ApiContext c)
    {
        Declare(c, c.Text("age"));
        var remaining = Remaining(c, c.Text("age"));
        c.Answer["coins"] = Packs.Where(p => remaining is not { } left || p.Price <= left).Select((p, i) => (object?)PackWire(p, i + 1)).ToList();
        if (remaining is { } r)
            c.Answer["remaining_purchasable_price"] = r;
        c.Answer["user_coin"] = UserCoin(c);
    }

    static void DailyGachaCoin(ApiContext c)
    {
        Declare(c, c.Text("age"));
        if (DailyPackBoughtToday(c))
            throw ApiContext.Refuse("デイリーガチャは本日すでに購入済みです");
        if (Remaining(c, c.Text("age")) is not { } left || DailyPack.Price <= left)
            c.Answer["daily_gacha_coin"] = PackWire(DailyPack, 0);
    }

    static void RemainingCoin(ApiContext c)
    {
        foreach (var (key, value) in UserCoin(c))
            c.Answer[key] = value;
    }

    /// <summary>What the server reads of a receipt: the product, the order, the buyer and whether it is paid.</summary>
    sealed record Receipt(string ProductId, string OrderId, string Buyer, int PurchaseState);

    static Receipt? Read(string text)
    {
        try
        {
            using var outer = JsonDocument.Parse(text);
            if (outer.RootElement.ValueKind == JsonValueKind.Object && outer.RootElement.TryGetProperty("receipt", out var held) && held.ValueKind == JsonValueKind.Object)
                return SecondStore(outer.RootElement, held);
            if (outer.RootElement.ValueKind != JsonValueKind.Object || !outer.RootElement.TryGetProperty("originalJson", out var signed) || signed.ValueKind != JsonValueKind.String)
                return null;
            using var inner = JsonDocument.Parse(signed.GetString()!);
            var data = inner.RootElement;
            if (data.ValueKind != JsonValueKind.Object)
                return null;
            string? Text(string key) => data.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var state = data.TryGetProperty("purchaseState", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var n) ? n : -1;
            return Text("productId") is { } product && Text("orderId") is { Length: > 0 } order && Text("obfuscatedAccountId") is { } buyer
                ? new Receipt(product, order, buyer, state) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The second store's purchase answer: its receipt id is the order, its SKU the product, the store's account of
    /// the player the buyer (the same fingerprint of the client id), and a set cancel date means not paid.
    /// </summary>
    static Receipt? SecondStore(JsonElement answer, JsonElement receipt)
    {
        static string? Text(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        var buyer = answer.TryGetProperty("userData", out var user) && user.ValueKind == JsonValueKind.Object ? Text(user, "userId") : null;
        var canceled = !receipt.TryGetProperty("cancelDate", out var cancel) || cancel.ValueKind != JsonValueKind.Number || !cancel.TryGetInt64(out var date) || date != 0;
        return Text(receipt, "sku") is { } product && Text(receipt, "receiptId") is { Length: > 0 } order && buyer is not null
            ? new Receipt(product, order, buyer, canceled ? 1 : 0) : null;
    }

    static void Finish(ApiContext c)
    {
        Ensure(c);
        var receipt = Read(c.Text("receipt"));
        var pack = receipt == null ? null : Packs.Append(DailyPack).FirstOrDefault(p => p.Identifier == receipt.ProductId);
        // The store names the buyer by the fingerprint of the client id, as this server keeps it.
        if (receipt == null || pack == null || receipt.Buyer != c.Client || receipt.PurchaseState != 0)
        {
            c.Answer["state"] = StateFailed;
            return;
        }
        if (SandboxDb.Scalar(c.Db, c.Tx, "SELECT user_id FROM purchase_receipts WHERE order_id = $o", ("$o", receipt.OrderId)) is not null)
        {
            c.Answer["state"] = StateAlreadySucceeded;
            c.Answer["purchase_history"] = History(c, receipt.OrderId);
            return;
        }
        // The shop listed only what fit, but purchases bought meanwhile (or in another bracket) may have used it up.
        if (Remaining(c, DeclaredAge(c)) is { } left && pack.Price > left)
        {
            c.Answer["state"] = StateFailed;
            return;
        }
        var paid = PaidCredit(c);
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO purchase_receipts (order_id, user_id, pack_id, price, settled_at) VALUES ($o, $u, $p, $price, $now)",
            ("$o", receipt.OrderId), ("$u", c.Account.Id), ("$p", pack.Id), ("$price", pack.Price), ("$now", Dates.Format(c.Now)));
        c.Grants.AddCredit(pack.Amount);
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO purchase_credits (user_id, paid) VALUES ($u, $p) ON CONFLICT DO UPDATE SET paid = $p",
            ("$u", c.Account.Id), ("$p", paid + pack.Amount));
        c.Answer["state"] = StateSucceeded;
        c.Answer["purchase_history"] = History(c, receipt.OrderId);
        if (pack.GachaId > 0 && c.Master.Gachas.ContainsKey(pack.GachaId))
            GachaDraws.Draw(c, GachaRules.Get(c, pack.GachaId), pack.DrawCount, dailyPack: pack == DailyPack);
    }

    static OrderedDictionary<string, object?> History(ApiContext c, string orderId)
    {
        using var read = SandboxDb.Command(c.Db, c.Tx, "SELECT pack_id, price, settled_at FROM purchase_receipts WHERE order_id = $o", ("$o", orderId)).ExecuteReader();
        read.Read();
        var pack = Packs.Append(DailyPack).First(p => p.Id == read.GetInt32(0));
        return new()
        {
            ["id"] = 0,
            ["user_id"] = c.Account.Id,
            ["content_type_id"] = 1,
            ["content_id"] = pack.Id,
            ["price"] = read.GetInt32(1),
            ["order_id"] = orderId,
            ["status_id"] = 1,
            ["amount"] = pack.Amount,
            ["device_type_id"] = 1,
            ["finished_at"] = read.GetString(2),
            ["created_at"] = read.GetString(2),
            ["updated_at"] = read.GetString(2),
        };
    }
}
