/*
 * Tests PurchaseManager against stores that stay silent until the test speaks for them, and then
 * LocalPurchaseStore against its real file. With the first kind of store, the test calls the
 * manager's On... methods as the store would. With a second store set, it answers through the
 * listeners the manager registered. A purchase or check runs from its start through a delivered
 * receipt to a consume, and IsProcessing tells whether another may start. The manager is a shared
 * instance, so Manager sets it up again for each test that uses it.
 */
using Sorvell.Data.Records;
using Sorvell.Shell.Purchases;
using Sorvell.Shell.Tests.Toolkit;
using Vantor.Transport;

namespace Sorvell.Shell.Tests.Purchases;

/// <summary>The store's transaction machine over a store that answers only when told, and the stand-in store's file.</summary>
public sealed class PurchaseManagerTests
{
    /// <summary>A store whose operations record their calls; the test sends the store's messages itself.</summary>
    sealed class ScriptedStore : IPurchaseStore
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Makes the operations that return a result answer false. The call is still recorded, so a
        /// test that refuses one must clear Calls before comparing the list.
        /// </summary>
        public bool Refuse;

        public string DisplayName => "scripted";

        /// <summary>
        /// The receiver is ignored because the test calls the manager's methods directly in place
        /// of the store.
        /// </summary>
        public IStoreOperation Open(IStoreReceiver receiver) => new Operation(this);

        sealed class Operation(ScriptedStore store) : IStoreOperation
        {
            public bool Purchase(string productId, string userId) => Call("purchase " + productId);
            public bool UnpaidList() => Call("unpaid");
            public bool Consume(string productId) => Call("consume " + productId);
            /// <summary>
            /// Finish has no result, so it is recorded whatever Refuse says.
            /// </summary>
            public void Finish() => store.Calls.Add("finish");

            bool Call(string what)
            {
                store.Calls.Add(what);
                return !store.Refuse;
            }
        }
    }

    /// <summary>The second store: it records the requests; the test sends its answers to the listeners itself.</summary>
    sealed class ScriptedSecondStore : ISecondStore
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Purchase listeners can be added but not removed through this interface, unlike updates
        /// listeners. The counts of UpdatesListeners in the tests show which requests are still
        /// listening.
        /// </summary>
        public readonly List<Action<SecondStorePurchaseResponse>> PurchaseListeners = [];
        public readonly List<Action<SecondStorePurchaseUpdatesResponse>> UpdatesListeners = [];

        public void AddPurchaseResponseListener(Action<SecondStorePurchaseResponse> listener) => PurchaseListeners.Add(listener);
        public void AddPurchaseUpdatesResponseListener(Action<SecondStorePurchaseUpdatesResponse> listener) => UpdatesListeners.Add(listener);
        public void RemovePurchaseUpdatesResponseListener(Action<SecondStorePurchaseUpdatesResponse> listener) => UpdatesListeners.Remove(listener);
        public void GetPurchaseUpdates(bool reset) => Calls.Add("updates " + reset);
        public void Purchase(string sku) => Calls.Add("purchase " + sku);
        public void NotifyFulfillment(string receiptId, string fulfillmentResult) => Calls.Add("fulfil " + receiptId + " " + fulfillmentResult);

        public void Updates(SecondStoreUserData? user, params SecondStoreReceipt[] receipts)
        {
            // The list is copied first because a listener may remove itself while it is being
            // called, which would otherwise break the loop.
            foreach (var listener in UpdatesListeners.ToList()) listener(new SecondStorePurchaseUpdatesResponse(user, receipts));
        }

        public void Answer(string status, SecondStoreReceipt? receipt)
        {
            foreach (var listener in PurchaseListeners.ToList()) listener(new SecondStorePurchaseResponse(status, s_user, receipt));
        }
    }

    static readonly SecondStoreUserData s_user = new("store-user", "JP");

    /// <summary>
    /// A cancelled receipt differs from a held one in its last argument alone, 2 in place of 0.
    /// </summary>
    static SecondStoreReceipt Held(string id, string sku, bool canceled = false) => new(id, sku, SecondStoreReceipt.Consumable, 1, canceled ? 2 : 0);

    /// <summary>
    /// originalJson is a string that itself holds JSON, so its quotes are escaped once more than
    /// the outer ones. The product goes in as it is and must not contain quotes or backslashes.
    /// </summary>
    static string Receipt(string product) =>
        "{\"itemType\":\"inapp\",\"originalJson\":\"{\\\"productId\\\":\\\"" + product + "\\\",\\\"purchaseState\\\":0}\",\"signature\":\"\",\"isRetry\":true}";

    /// <summary>
    /// The world is created before the shared manager is fetched and set up. The caller owns the
    /// world and must dispose it, which the tests do by binding it to a using variable.
    /// </summary>
    static (ToolkitWorld World, PurchaseManager Manager, ScriptedStore Store) Manager(ISecondStore? secondStore = null)
    {
        var w = new ToolkitWorld();
        var store = new ScriptedStore();
        var manager = PurchaseManager.SharedInstance;
        manager.SetUp(store, secondStore);
        return (w, manager, store);
    }

    [Fact]
    public void A_second_start_while_one_runs_is_refused_and_the_running_one_keeps_its_callbacks()
    {
        var (w, manager, store) = Manager();
        using var _ = w;
        var succeeded = new List<string?>();
        // A start the store refuses changes nothing and leaves the way open for the next.
        store.Refuse = true;
        // The refused start returns false without running the success callback: "refused" is
        // missing from the list checked later.
        Assert.False(manager.TryPurchase("p0", "buyer", null, r => succeeded.Add("refused")));
        store.Refuse = false;
        store.Calls.Clear();
        Assert.True(manager.TryPurchase("p1", "buyer", null, r => succeeded.Add(r.Receipt?.ProductId)));
        Assert.False(manager.TryPurchase("p2", "buyer", null, r => succeeded.Add("second")));
        Assert.False(manager.CheckUnprocessedReceipt(null, r => succeeded.Add("check"), null));
        manager.OnSucceededPurchase(Receipt("p1"));
        Assert.Equal(["p1"], succeeded);
        // Delivering the receipt does not end the purchase. The manager stays busy until the
        // receipt is consumed, so a new start cannot overtake it.
        Assert.True(manager.IsProcessing);
        Assert.Equal(["purchase p1"], store.Calls);

        // Consumed with the finish flag, the consume's answer frees the manager.
        manager.ConsumeAndFinish(PurchaseReceipt.TryParseSucceedString(Receipt("p1"))!);
        // The consume gets two frames to reach the store before the test sends the answer to it.
        w.Frames(2);
        manager.OnSucceededConsume("{}");
        Assert.False(manager.IsProcessing);
        Assert.Equal(["purchase p1", "consume p1", "finish"], store.Calls);
    }

    [Fact]
    public void A_check_delivers_queued_receipts_one_at_a_time_and_an_empty_or_unreadable_list_ends_it()
    {
        var (w, manager, store) = Manager();
        using var _ = w;
        var delivered = new List<string?>();
        var completed = 0;
        Assert.True(manager.CheckUnprocessedReceipt(null, r => delivered.Add(r.Receipt?.ProductId), () => completed++));
        // The list is an array of strings, each holding a whole receipt as JSON, so every receipt
        // is serialized again before it is joined in.
        manager.OnUnpaidComplete("[" + System.Text.Json.JsonSerializer.Serialize(Receipt("a")) + "," + System.Text.Json.JsonSerializer.Serialize(Receipt("b")) + "]");
        Assert.Equal(["a"], delivered);
        // Consumed without the finish flag, the check goes on.
        manager.Consume(PurchaseReceipt.TryParseSucceedString(Receipt("a"))!, false);
        w.Frames(2);
        manager.OnSucceededConsume("{}");
        Assert.True(manager.IsProcessing);
        manager.RetryUnprocessedReceipt();
        Assert.Equal(["a", "b"], delivered);
        manager.RetryUnprocessedReceipt();
        Assert.Equal((false, 1), (manager.IsProcessing, completed));
        Assert.Equal("finish", store.Calls[^1]);

        foreach (var list in new[] { "[]", "not a list" })
        {
            Assert.True(manager.CheckUnprocessedReceipt(null, r => delivered.Add("more"), () => completed++));
            manager.OnUnpaidComplete(list);
            Assert.False(manager.IsProcessing);
        }
        // Neither list delivers anything, so the count stays at 2, while both run the completion:
        // 1 + 2 = 3.
        Assert.Equal((2, 3), (delivered.Count, completed));
    }

    /// <summary>
    /// The code -1005 is read as a cancel, while another code or text that is not JSON is an error.
    /// The last row has no code but carries a receipt with purchaseState 1: that counts as a
    /// cancel, and its product p1 is then consumed without the caller asking.
    /// </summary>
    [Theory]
    [InlineData("{\"response\":-1005}", true, false, false)]
    [InlineData("{\"response\":3}", false, true, false)]
    [InlineData("no json", false, true, false)]
    [InlineData("{\"originalJson\":\"{\\\"productId\\\":\\\"p1\\\",\\\"purchaseState\\\":1}\"}", true, false, true)]
    public void A_failed_purchase_tells_a_cancel_from_an_error_and_one_with_a_receipt_is_consumed_by_the_manager(string text, bool canceled, bool error, bool consumed)
    {
        var (w, manager, store) = Manager();
        using var _ = w;
        PurchaseResult? failed = null;
        manager.TryPurchase("p1", "buyer", r => failed = r, null);
        manager.OnFailedPurchase(text);
        // The consume the manager starts by itself goes out over the following frames, so the
        // calls are read after these two.
        w.Frames(2);
        Assert.Equal((canceled, error), (failed!.IsCanceled, failed.IsError));
        Assert.Equal(consumed, store.Calls.Contains("consume p1"));
        // Without a receipt the manager is free at once; with one, when the consume answers.
        Assert.Equal(consumed, manager.IsProcessing);
        if (consumed) manager.OnSucceededConsume("{}");
        Assert.False(manager.IsProcessing);
    }

    [Fact]
    public void The_second_stores_build_buys_through_its_listeners_and_settles_by_fulfilment()
    {
        var second = new ScriptedSecondStore();
        var (w, manager, store) = Manager(second);
        using var _ = w;
        // With a second store set, the manager opens no bridge to the first one, which is why
        // store.Calls is still empty at the end.
        Assert.False(manager.HasBridge);
        var results = new List<PurchaseResult>();
        // Success and failure go to the same list, so a single entry also proves that the two
        // callbacks did not both run.
        bool Buy(string sku) => manager.TryPurchase(sku, "buyer", results.Add, results.Add);

        // No receipt held for the product: the store is asked to buy it; only the purchase's updates listener is on.
        Assert.True(Buy("p1"));
        Assert.False(Buy("p2"));
        Assert.True(manager.IsProcessing);
        Assert.Single(second.UpdatesListeners);
        // Neither receipt settles p1: r0 is for another product and rx is cancelled. The manager
        // therefore goes on to ask for the purchase, which Answer completes with r1.
        second.Updates(s_user, Held("r0", "p2"), Held("rx", "p1", canceled: true));
        second.Answer(SecondStorePurchaseResponse.Successful, Held("r1", "p1"));
        var bought = Assert.Single(results);
        Assert.Equal(("r1", "p1", false, false), (bought.Receipt!.ReceiptId, bought.Receipt.ProductId, bought.IsError, bought.IsCanceled));
        // Settled: the fulfilment is told and the manager is free at once, with no answer to wait for.
        manager.ConsumeAndFinish(bought.Receipt);
        Assert.False(manager.IsProcessing);
        Assert.Equal(["updates False", "purchase p1", "fulfil r1 FULFILLED"], second.Calls);

        // A receipt the store still holds for the product counts as the purchase; nothing is bought again.
        second.Calls.Clear();
        results.Clear();
        Assert.True(Buy("p2"));
        // Here r0 matches the product and is not cancelled, so it is delivered as the result and
        // no purchase call follows.
        second.Updates(s_user, Held("r0", "p2"));
        Assert.Equal("r0", Assert.Single(results).Receipt!.ReceiptId);
        Assert.Equal(["updates False"], second.Calls);
        // The receipt was delivered but not consumed, so the manager is still busy and has to be
        // freed by hand before the next start.
        manager.ForceFinish();

        // Failures: no store account (an error), a cancelled receipt (a cancel, fulfilled by the manager itself), a
        // failure without a receipt (an error). Each leaves the manager free.
        (Action Answer, bool Canceled, bool Fulfilled)[] failures =
        [
            (() => second.Updates(null), false, false),
            (() => { second.Updates(s_user); second.Answer(SecondStorePurchaseResponse.Failed, Held("r9", "p3", canceled: true)); }, true, true),
            (() => { second.Updates(s_user); second.Answer(SecondStorePurchaseResponse.Failed, null); }, false, false),
        ];
        // Buy must return true on each pass, so a failure that left the manager busy would also
        // show up in the next one. A failure is either a cancel or an error, hence the expected
        // error flag is the opposite of the cancel flag.
        foreach (var (answer, canceled, fulfilled) in failures)
        {
            results.Clear();
            second.Calls.Clear();
            Assert.True(Buy("p3"));
            answer();
            var failed = Assert.Single(results);
            Assert.Equal((PurchaseResultType.FailedPurchase, canceled, !canceled), (failed.Type, failed.IsCanceled, failed.IsError));
            Assert.Equal(fulfilled, second.Calls.Contains("fulfil r9 FULFILLED"));
            Assert.False(manager.IsProcessing);
        }

        // Resets in this build finish no bridge, and the maker's store is never asked anything.
        manager.OnFailedSetUp("no store");
        manager.OnFailedConsume("{}");
        Assert.Empty(store.Calls);
    }

    [Fact]
    public void The_second_stores_check_queues_the_held_receipts_not_cancelled_and_leaves_the_manager_free()
    {
        var second = new ScriptedSecondStore();
        var (w, manager, _) = Manager(second);
        using var __ = w;
        var delivered = new List<string?>();
        var completed = 0;
        Assert.True(manager.CheckUnprocessedReceipt(null, r => delivered.Add(r.Receipt?.ReceiptId), () => completed++));
        // The check does not hold the manager while it waits for the list, unlike the check on the
        // first store, which stays in process until its queue is empty.
        Assert.False(manager.IsProcessing);
        Assert.Single(second.UpdatesListeners);
        second.Updates(s_user, Held("a", "p1"), Held("b", "p1", canceled: true), Held("c", "p2"));
        Assert.Equal(["a"], delivered);
        // The receipt is rebuilt from the second store's own JSON, and the secondStore flag
        // selects that form when parsing. Consuming it sends the fulfilment for a.
        manager.Consume(PurchaseReceipt.TryParseSucceedString(new SecondStorePurchaseResponse(SecondStorePurchaseResponse.Successful, s_user, Held("a", "p1")).ToJson(), secondStore: true)!, false);
        manager.RetryUnprocessedReceipt();
        Assert.Equal(["a", "c"], delivered);
        // Receipt b was cancelled and never queued, so after c nothing is left and this call runs
        // the completion.
        manager.RetryUnprocessedReceipt();
        Assert.Equal(1, completed);
        Assert.Equal(["updates False", "fulfil a FULFILLED"], second.Calls);
        // A purchase after the check hears the purchase's listener only.
        Assert.True(manager.TryPurchase("p1", "buyer", null, null));
        // The count is still one after the purchase adds its own listener, so the check's listener
        // has been taken off. Otherwise one answer would reach both.
        Assert.Single(second.UpdatesListeners);
    }

    [Fact]
    public void The_stand_in_store_keeps_bought_receipts_enciphered_for_its_owner_until_consumed_across_a_restart()
    {
        using var w = new ToolkitWorld();
        // The keys are loaded before the store is created because the store enciphers its file.
        KeyResource.Load(w.World, keyFile: null);
        // NextChoice settles the buyer's answer in advance, so the purchase completes without
        // anyone pressing a button.
        var store = new LocalPurchaseStore(w.World) { NextChoice = LocalPurchaseStore.Choice.Buy };
        var receiver = new Receiver();
        Assert.True(store.Open(receiver).Purchase("sorvell.credit.300", "buyer-fingerprint"));
        w.Frames(2);
        var receipt = Assert.Single(receiver.Messages);
        Assert.StartsWith("succeeded ", receipt, StringComparison.Ordinal);

        var bytes = File.ReadAllBytes(store.FilePath);
        // Decoding replaces bytes that are not valid UTF-8 instead of throwing, so the enciphered
        // file can be searched as text for the product and the buyer.
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain("sorvell.credit", text, StringComparison.Ordinal);
        Assert.DoesNotContain("buyer-fingerprint", text, StringComparison.Ordinal);
        // Unix file modes are not supported on Windows. Elsewhere the match is exact: any right
        // for the group or others fails the test.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));

        // A new start finds the receipt again, lists it, and a consume removes it for good.
        var again = new LocalPurchaseStore(w.World);
        Assert.Single(again.Unconsumed);
        var operation = again.Open(receiver);
        operation.UnpaidList();
        w.Frames(2);
        Assert.Contains("sorvell.credit.300", receiver.Messages[^1], StringComparison.Ordinal);
        operation.Consume("sorvell.credit.300");
        w.Frames(2);
        Assert.Equal("consumed", receiver.Messages[^1]);
        // A third store reads the file afresh, which shows that the removal was written to disk
        // and not just made in memory.
        Assert.Empty(new LocalPurchaseStore(w.World).Unconsumed);

        // Cancel and failure carry the store's codes; nothing is kept.
        foreach (var (choice, code) in new[] { (LocalPurchaseStore.Choice.Cancel, "-1005"), (LocalPurchaseStore.Choice.Fail, "6") })
        {
            // The choice is set again before each purchase. The expected message holds the bare
            // code, -1005 for a cancel and 6 for a failure, in the form that OnFailedPurchase
            // parses in the tests above.
            again.NextChoice = choice;
            again.Open(receiver).Purchase("sorvell.credit.60", "buyer-fingerprint");
            w.Frames(2);
            Assert.Equal("failed {\"response\":" + code + "}", receiver.Messages[^1]);
        }
        Assert.Empty(again.Unconsumed);
    }

    /// <summary>
    /// Turns each store callback into one line of text, so a test can check both the kind and the
    /// order of answers. The two consume callbacks drop their text, which lets "consumed" be
    /// compared exactly.
    /// </summary>
    sealed class Receiver : IStoreReceiver
    {
        public readonly List<string> Messages = [];
        public void OnFailedSetUp(string reason) => Messages.Add("setup " + reason);
        public void OnFailedQueryInventory(string reason) => Messages.Add("query " + reason);
        public void OnFailedPurchase(string text) => Messages.Add("failed " + text);
        public void OnSucceededPurchase(string receipt) => Messages.Add("succeeded " + receipt);
        public void OnFailedConsume(string text) => Messages.Add("consume failed");
        public void OnSucceededConsume(string text) => Messages.Add("consumed");
        public void OnUnpaidComplete(string receipts) => Messages.Add("unpaid " + receipts);
    }
}
