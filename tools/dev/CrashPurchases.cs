using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Sandbox.Api.Features;
using Sorvell.Sandbox.Api.Store;
using Sorvell.Screens.Purchases;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Purchases;
using Vantor.Transport;

namespace Sorvell.Dev;

/// <summary>
/// The purchase case of `./dev crash`: a game in the shop buys packs from the stand-in store one after another and is
/// killed without warning, at moments drawn from the seed, between any two of its steps (the store's purchase, the
/// receipt written, the server's settlement, the consume). After each kill the profile is read as the next start
/// would: every receipt the game saw bought is either still held by the store or settled on the server, and the
/// balance is exactly what the settled receipts gave, each once. A last start runs the shop's check to its end:
/// then the store holds nothing and every receipt is settled once.
/// </summary>
public static class CrashPurchases
{
    /// <summary>More than a run lives to buy: every kill lands among purchases.</summary>
    const int PurchasesPerRun = 500;

    /// <summary>The game: the shop, purchase after purchase; each receipt is announced once the store has written it.</summary>
    public static int Child(string dir, int seed, bool settleOnly)
    {
        using var game = WriterRun.Game(dir, seed);
        game.UntilTrue(() => Observations.Of(game.World).Screens().Contains("TitleController") && Observations.Of(game.World).Overlays() == 0, "the title");
        AppApplication.SwitchController(typeof(PurchaseController), [], null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
        game.UntilScreen<PurchaseController>();
        var shop = game.World.Loop.Scenes.Find(PurchaseController.SceneName)!.Roots.OfType<PurchaseController>().Single(c => c.IsAlive);
        var store = (LocalPurchaseStore)PurchaseStores.Of(game.World);
        var manager = PurchaseManager.SharedInstance;
        store.OnBought = receipt =>
        {
            if (OrderOf(receipt) is { } order) Console.WriteLine("bought " + Digest(order));
        };
        var coin = new Coin();
        var pack = Purchases.Packs[0];
        coin.Initialize(new Dictionary<string, object?> { ["id"] = (long)pack.Id, ["identifier"] = pack.Identifier, ["name"] = pack.Name, ["price"] = (long)pack.Price, ["amount"] = (long)pack.Amount });
        Console.WriteLine("ready");
        var bought = 0;
        var buying = false;
        for (var step = 0; step < 4000; step++)
        {
            game.Wait(0.1);
            if (ModalDialog.TopDialog is { } dialog)
            {
                dialog.OnClickedSubmitButton();
                continue;
            }
            if (buying || manager.IsProcessing || Shell.Loading.Loading.LoadingViewExists())
                continue;
            // As a player would, the bracket is declared first: the settlement checks the month's limit of the bracket declared.
            if (shop.AgeCheckShown)
            {
                shop.VerifyAgeView.OnClickedO20();
                continue;
            }
            if (settleOnly || bought == PurchasesPerRun)
                return 0;
            store.NextChoice = LocalPurchaseStore.Choice.Buy;
            buying = true;
            bought++;
            Purchase.TryPurchase(coin, () => buying = false);
        }
        Console.WriteLine("the purchases never came to rest");
        return 2;
    }

    public static int Drive(int kills, int seed)
    {
        using var run = new WriterRun("shop", seed);
        var (dir, random) = (run.Dir, run.Random);
        var bought = new HashSet<string>(StringComparer.Ordinal);
        int? balanceBase = null;
        for (var round = 0; round <= kills; round++)
        {
            var last = round == kills;
            var childSeed = seed * 1000 + round;
            using var gate = new ManualResetEventSlim();
            using (var child = run.Start("--purchase-child", childSeed, gate, line =>
            {
                lock (bought)
                    if (line.StartsWith("bought ", StringComparison.Ordinal)) bought.Add(line[7..]);
            }, last ? ["--settle"] : []))
            {
                if (last)
                {
                    if (!child.WaitForExit(TimeSpan.FromMinutes(5)) || child.ExitCode != 0)
                        return Failed(seed, round, "the last start did not settle and end:\n" + child.Output);
                }
                else
                {
                    if (!WriterRun.UntilReady(child, gate, TimeSpan.FromMinutes(2)))
                        return Failed(seed, round, "the game never reached the shop:\n" + child.Output);
                    WriterRun.Pause(random.Next(0, 1500));
                    child.Kill();
                }
            }
            HashSet<string> seen;
            lock (bought) seen = [.. bought];
            var problem = Check(dir, seen, ref balanceBase, last);
            if (problem != null)
                return Failed(seed, round, problem);
        }
        Console.WriteLine($"crash: {kills} kills in the shop, {bought.Count} receipts bought, none lost, each settled once (seed {seed})");
        return 0;
    }

    static int Failed(int seed, int round, string why)
    {
        Console.Error.WriteLine($"crash: shop round {round} (seed {seed}): {why}");
        return 1;
    }

    /// <summary>What the next start finds wrong with the store's receipts and the server's settlements, or null.</summary>
    static string? Check(string dir, HashSet<string> bought, ref int? balanceBase, bool settled)
    {
        using var world = new World(new WorldOptions { Paths = WorldPaths.Under(dir), Seed = 1 });
        using var entered = World.Enter(world);
        var warnings = new List<string>();
        world.Log.AddSink(e =>
        {
            if (e.Level >= LogLevel.Warning) warnings.Add(e.Message);
        });
        if (!File.Exists(Path.Combine(world.Paths.Data, KeyResource.ProfileFileName)))
            return bought.Count > 0 ? "the profile's key is gone" : null;
        KeyResource.Load(world, keyFile: null);
        var store = new LocalPurchaseStore(world);
        if (warnings.Count > 0)
            return "the store's receipts do not read: " + string.Join("; ", warnings);
        var held = store.Unconsumed.Select(OrderOf).OfType<string>().Select(Digest).ToHashSet(StringComparer.Ordinal);
        var settledOrders = new List<(string Order, int Pack)>();
        int? credit = null;
        var problem = CrashVerb.CheckSandboxDb(world.Paths.Data, expected: false, db =>
        {
            if (SandboxDb.Scalar(db, null, "SELECT credit FROM users LIMIT 1") is long c)
                credit = (int)c;
            if (SandboxDb.Scalar(db, null, "SELECT name FROM sqlite_master WHERE name = 'purchase_receipts'") is null)
                return null;
            using var read = SandboxDb.Command(db, null, "SELECT order_id, pack_id FROM purchase_receipts").ExecuteReader();
            while (read.Read())
                settledOrders.Add((read.GetString(0), read.GetInt32(1)));
            return null;
        });
        if (problem != null)
            return problem;
        var settledDigests = settledOrders.Select(o => Digest(o.Order)).ToHashSet(StringComparer.Ordinal);
        var lost = bought.Where(b => !held.Contains(b) && !settledDigests.Contains(b)).ToList();
        if (lost.Count > 0)
            return $"{lost.Count} bought receipt(s) were lost: neither held by the store nor settled";
        if (credit is { } balance)
        {
            var granted = settledOrders.Sum(o => Purchases.Packs.Append(Purchases.DailyPack).First(p => p.Id == o.Pack).Amount);
            balanceBase ??= balance - granted;
            if (balance - granted != balanceBase)
                return $"the balance {balance} is not what the settled receipts gave ({granted} over {balanceBase})";
        }
        if (settled && (held.Count > 0 || !bought.All(settledDigests.Contains)))
            return $"the last start left {held.Count} receipt(s) unsettled at the store";
        return null;
    }

    static string? OrderOf(string receipt)
    {
        try
        {
            return JsonNode.Parse(JsonNode.Parse(receipt)?["originalJson"]?.GetValue<string>() ?? "")?["orderId"]?.GetValue<string>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Receipts are told apart by a digest of their order: the tool prints no receipt either.</summary>
    static string Digest(string order) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(order)))[..12];
}
