/*
 * Runs the present box on three shared fields: _allPresentIds gives the order of the whole box,
 * _presentMap holds the records fetched so far, and _currentPage picks the slice that is listed
 * and received. onWillAppear fills the first two from the index request; later page turns go
 * through ChangePage and end in Commit. Receive takes the sent ids out, settles the page, and then
 * leads by callbacks through the dialogs to AddPresents. RefreshBox has to follow a change to the
 * ids, because the count, the empty text and the pager derive from them. PresentListItem draws one
 * row and hands its present back on a tap.
 */
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Cards;
using Sorvell.Screens.Header;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using PresentApi = Sorvell.Protocol.Presents;

namespace Sorvell.Screens.Gacha;

/// <summary>
/// The present box: the presents the server holds, a page at a time, each received alone or the whole page at once.
/// The screen keeps every id in the server's order and fetches a page's records when it lacks them; a page becomes
/// the current one only once its records are there, so a failed fetch leaves the page shown and the page received
/// the same. A receipt that changed cards shows the changes and the stories they open before its result; presents the
/// receipt put back into the box come last, in a window of their own.
/// </summary>
public sealed class PresentController : AppSceneController
{
    readonly PaintedScreen _screen = new(0.25f);
    readonly SheetPanel _sheet = PaintedScreen.Sheet("プレゼントボックス", "gift", 14);
    readonly ColumnLayout _rows;
    readonly Label _emptyText = Ui.Text(TextStyle.Body, "受け取れるプレゼントはありません", TextTone.Secondary, TextAlign.Center, "Empty").Middle();
    readonly Label _pageLabel = Ui.Text(TextStyle.Strong, "1/1", TextTone.Ink, TextAlign.Center, "PageLabel").Middle();
    readonly Node _pager = new("Pager");
    readonly KitButton _first = Ui.DarkButton("最初");
    readonly KitButton _prev = Ui.DarkButton("前へ");
    readonly KitButton _next = Ui.DarkButton("次へ");
    readonly KitButton _last = Ui.DarkButton("最後");
    readonly KitButton _receiveAll = Ui.PrimaryButton("一括受け取り", Sizes.ButtonSmall);
    readonly List<PresentListItem> _items = [];
    readonly GachaBonusResultView _bonusResultView = new("プレゼントボックスに戻りました");
    /// <summary>
    /// An id without an entry here has no record yet, which is the test ChangePage uses to decide
    /// what to request.
    /// </summary>
    readonly Dictionary<string, ViewPresent> _presentMap = [];
    List<string> _allPresentIds = [];
    int _countPerPage = 1;
    int _currentPage;

    public PresentController() : base("Present")
    {
        var list = _sheet.BodyList(out _rows);
        list.Place(0, 0, 820, 420);
        _sheet.Body.Add(_emptyText.Place(0, 0, 820, 420), _pager.Place(0, 428, 820, 44));
        _pager.Add(_first.Place(150, 4, 96, 36), _prev.Place(256, 4, 96, 36), _pageLabel.Place(362, 4, 96, 36), _next.Place(468, 4, 96, 36), _last.Place(574, 4, 96, 36));
        _sheet.BandEnd.Add(_receiveAll.Place(_sheet.Width - 190, 10, 170, 36));
        // The page decides its sound: "empty" where it cannot turn.
        foreach (var pager in new[] { _first, _prev, _next, _last }) pager.Silent();
        _first.OnClick.Add(() => OnClickedChangePageButton(0));
        // The lambdas read _currentPage and PageCount when clicked, not when registered, so the
        // handlers stay right after page turns and receipts.
        _prev.OnClick.Add(() => OnClickedChangePageButton(_currentPage - 1));
        _next.OnClick.Add(() => OnClickedChangePageButton(_currentPage + 1));
        _last.OnClick.Add(() => OnClickedChangePageButton(PageCount - 1));
        _receiveAll.OnClick.Add(OnClickedReceiveButton);
        _bonusResultView.Active = false;
        Add(new Canvas("Present").Add(_screen.With(_sheet, _bonusResultView)));
    }

    public static new string SceneName => "Present";

    public override BgmType BGM => BgmType.MyPage2;

    public IReadOnlyList<PresentListItem> Rows => _items;

    public int CurrentPage => _currentPage;

    public string PageText => _pageLabel.Text;

    public KitButton ReceiveAllButton => _receiveAll;

    /// <summary>The window of presents a receipt put back into the box.</summary>
    public GachaBonusResultView BonusResultView => _bonusResultView;

    /// <summary>
    /// Adding one less than the page size before the integer division rounds up: 21 presents at 10
    /// a page give 30 / 10 = 3 pages, and 20 give 29 / 10 = 2. An empty box, or a page size of zero
    /// or less, counts as one page, which also keeps the division from failing on zero.
    /// </summary>
    public int PageCount => _allPresentIds.Count == 0 || _countPerPage <= 0 ? 1 : (_allPresentIds.Count + _countPerPage - 1) / _countPerPage;

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _screen.Paint("present_index");
        CommunicateServerOnWillAppear<PresentApi.IndexResponse>(new PresentApi.IndexRequest(), response =>
        {
            // The page size and the ids are set before RefreshBox, which works out the page count
            // from them.
            _countPerPage = response.CountPerPage;
            _allPresentIds = [.. response.AllPresentIds];
            foreach (var present in response.ViewPresents)
                if (present.UserPresent?.Id is { } id)
                    _presentMap[id] = present;
            // The first page lists the response's records directly, not by way of the map. A
            // record without an id therefore still gets a row, though it is not kept in the map
            // and a tap on its button sends nothing.
            ShowList(response.ViewPresents);
            RefreshBox();
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(ScreenCatalog.Home, new ControllerParameter(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);

    /// <summary>
    /// Pages count from zero: page 2 at 10 a page skips 20 ids and takes up to 10. Past the end the
    /// result is shorter or empty, with no exception.
    /// </summary>
    static List<string> Page(List<string> ids, int page, int size) => [.. ids.Skip(page * size).Take(size)];

    public List<string> PresentIdsInCurrentPage() => Page(_allPresentIds, _currentPage, _countPerPage);

    /// <summary>
    /// Keeps the order of the ids and leaves out those without a record, so a page can show fewer
    /// rows than it has ids when the server did not send them all.
    /// </summary>
    List<ViewPresent> PresentsIn(List<string> ids) => [.. ids.Where(_presentMap.ContainsKey).Select(id => _presentMap[id])];

    public void OnClickedChangePageButton(int page)
    {
        if (page < 0 || page >= PageCount)
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        // Asking for the page already shown sounds "empty" but still goes on to ChangePage, which
        // builds its rows again.
        CommonAudioPlayer.PlaySE(page == _currentPage ? "empty" : "tap");
        ChangePage(page);
    }

    /// <summary>Shows a page, fetching the records it lacks first; the page is committed only when they are there.</summary>
    public void ChangePage(int page)
    {
        if (page < 0 || page >= PageCount)
            return;
        var ids = Page(_allPresentIds, page, _countPerPage);
        // Distinct keeps an id that occurs twice on the page from being requested twice.
        var missing = ids.Where(id => !_presentMap.ContainsKey(id)).Distinct().ToArray();
        // With every record at hand the page turns within this call; otherwise it turns in the
        // response. A caller cannot count on the new rows being there when ChangePage returns.
        if (missing.Length == 0)
        {
            Commit(page, ids);
            return;
        }
        CommunicateServer<PresentApi.GetPresentsResponse>(new PresentApi.GetPresentsRequest(missing), response =>
        {
            foreach (var present in response.ViewPresents)
                if (present.UserPresent?.Id is { } id)
                    _presentMap[id] = present;
            Commit(page, ids);
        });
    }

    void Commit(int page, List<string> ids)
    {
        // Set before the refresh below, since RefreshPageCountLabel reads it for the label and the
        // buttons.
        _currentPage = page;
        ShowList(PresentsIn(ids));
        RefreshPageCountLabel();
    }

    /// <summary>
    /// Rows are destroyed and built anew, not reused, so an item taken from Rows earlier must not
    /// be kept over a call. Each new row goes into both the layout and _items, which is how the
    /// next call finds the ones to destroy.
    /// </summary>
    void ShowList(List<ViewPresent> presents)
    {
        foreach (var item in _items)
            item.Destroy();
        _items.Clear();
        foreach (var present in presents)
        {
            var item = _rows.AddChild(new PresentListItem());
            item.Set(present, OnClickedReceiveButton);
            _items.Add(item);
        }
    }

    /// <summary>
    /// The label counts from one and _currentPage from zero: page 0 of 3 reads "1/3" with first and
    /// previous off, and page 2 reads "3/3" with next and last off. With a single page the whole
    /// pager hides.
    /// </summary>
    void RefreshPageCountLabel()
    {
        var count = PageCount;
        _pageLabel.Text = (_currentPage + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
        _pager.Active = count > 1;
        var on = _allPresentIds.Count > 0;
        _first.Interactable = on && _currentPage > 0;
        _prev.Interactable = on && _currentPage > 0;
        _next.Interactable = on && _currentPage < count - 1;
        _last.Interactable = on && _currentPage < count - 1;
    }

    void RefreshBox()
    {
        var any = _allPresentIds.Count > 0;
        _emptyText.Active = !any;
        _receiveAll.Active = any;
        _sheet.Count = _allPresentIds.Count.ToString(CultureInfo.InvariantCulture) + "件";
        RefreshPageCountLabel();
    }

    public void OnClickedReceiveButton()
    {
        Receive([.. PresentIdsInCurrentPage()]);
    }

    public void OnClickedReceiveButton(ViewPresent present)
    {
        // The server is told of presents by id alone, so one without an id cannot be received and
        // the tap has no effect.
        if (present.UserPresent?.Id is { } id)
            Receive([id]);
    }

    void Receive(string[] ids)
    {
        if (ids.Length == 0)
            return;
        CommunicateServer<PresentApi.ReceiveResponse>(new PresentApi.ReceiveRequest(ids), response =>
        {
            var added = response.AdditionalPresents;
            // Each id sent leaves the box, even when ReceivedCount is lower than the number sent;
            // the difference shows only in the message, which reports presents past their time.
            foreach (var id in ids)
            {
                _allPresentIds.Remove(id);
                _presentMap.Remove(id);
            }
            // Emptying the last page can leave _currentPage past the end. With 21 presents at 10 a
            // page, receiving the one on page 2 leaves 20 and two pages, so the page becomes 1.
            // This has to come before ChangePage, which ignores a page out of range. An empty box
            // counts as one page and gives page 0.
            if (_currentPage >= PageCount)
                _currentPage = PageCount - 1;
            // Later presents move up into the gap, so the same page may need records not fetched
            // yet. RefreshBox does not wait for them: it needs only the ids.
            ChangePage(_currentPage);
            RefreshBox();
            // Kept as a function because it runs at one of two times: at once when no card
            // changed, or handed through the card-change sequence and ShowUnlockedStories as their
            // last step.
            void Result() => ShowReceivedMassage(ids, response.ReceivedCount, () => AddPresents(added));
            if (response.UserModification is { CardDiffs.Count: > 0 } report)
                AppApplication.AddSubController(typeof(CardModificationAnimationSubController),
                    CardModificationAnimationSubController.GenerateParameter(report, false, () => ShowUnlockedStories(report, Result)), null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            else
                Result();
        });
    }

    /// <summary>The stories the changed cards open, then what follows; the popup closes itself when there are none.</summary>
    static void ShowUnlockedStories(UserModification report, Action next) =>
        AppApplication.AddSubController<Story.UnlockedStoryController>(
            Story.UnlockedStoryController.GenerateParameter([.. report.UnlockedStories.Where(s => s != null).Select(s => s!)], null, next), null);

    /// <summary>
    /// Each path leads to the callback once, after its last dialog. For 3 ids, a count of 3 shows
    /// the received message alone, 2 shows that message and then the expiry one, and 0 shows only
    /// the expiry one.
    /// </summary>
    static void ShowReceivedMassage(string[] ids, int receivedCount, Action callback)
    {
        void Expired() => ModalDialog.ShowOK("確認", "受け取り期限が過ぎたプレゼントは\n受け取れません", callback);
        if (receivedCount >= 1)
            ModalDialog.ShowOK("確認", receivedCount.ToString(CultureInfo.InvariantCulture) + "件のプレゼントを受け取りました", () =>
            {
                if (receivedCount >= ids.Length)
                    callback();
                else
                    Expired();
            });
        else
            Expired();
    }

    /// <summary>Presents the receipt put back into the box: listed in their window, and at the box's front, the last one first.</summary>
    void AddPresents(List<ViewPresent> added)
    {
        if (added.Count == 0)
            return;
        // OfType drops presents whose ViewContent is null from the window; they are still put into
        // the box below.
        _bonusResultView.Show([.. added.Select(p => p.ViewContent).OfType<ViewContent>()], () => { });
        // Inserting each id at index 0 reverses their order: [A, B] added to a box of [X] gives
        // [B, A, X]. Ids the box or the map already holds are skipped, so none is listed twice.
        foreach (var present in added)
            if (present.UserPresent?.Id is { } id && !_allPresentIds.Contains(id) && !_presentMap.ContainsKey(id))
            {
                _allPresentIds.Insert(0, id);
                _presentMap[id] = present;
            }
        RefreshBox();
        // The new ids push the older ones back, so the same page number now covers other presents
        // and has to be shown again.
        ChangePage(_currentPage);
    }
}

/// <summary>One present of the list: picture, name and amount, message, date, the time left to receive it and its button.</summary>
public sealed class PresentListItem : Node
{
    readonly AsyncTextureLoader _image = new(TextureFit.Cover, "PresentImage");
    readonly Label _name = Ui.Text(TextStyle.Row, name: "Name").OneLine(ellipsis: true);
    readonly Label _amount = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Amount").OneLine();
    readonly Label _message = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Message").OneLine(ellipsis: true);
    readonly Label _date = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "Date").OneLine();
    readonly Label _expiry = Ui.Text(TextStyle.Caption, "", TextTone.Coral, name: "Expiry").OneLine();
    readonly KitButton _receive = Ui.PrimaryButton("受け取る", Sizes.ButtonSmall);
    Action<ViewPresent>? _onReceive;

    public PresentListItem() : base("PresentListItem")
    {
        this.Sized(800, 96);
        Add(Ui.ItemFrame().Fill());
        var photo = new Node("Photo") { Clip = ClipMode.Rounded, ClipRadius = Sizes.PhotoRadius }.Place(12, 8, 80, 80);
        photo.Add(_image.Fill());
        Add(photo, _name.Place(108, 10, 400, 28), _amount.Place(500, 10, 120, 28), _message.Place(108, 40, 520, 22),
            _date.Place(108, 66, 250, 20), _expiry.Place(360, 66, 270, 20), _receive.Place(648, 28, 136, 40));
        // Registered once, and Present and _onReceive are read at the tap, so a further Set
        // changes the target without adding a second handler.
        _receive.OnClick.Add(() =>
        {
            if (Present != null)
                _onReceive?.Invoke(Present);
        });
    }

    public ViewPresent? Present { get; private set; }

    public string NameText => _name.Text;

    public string ExpiryText => _expiry.Text;

    public KitButton ReceiveButton => _receive;

    /// <summary>
    /// Either half of the present may be null: the texts taken from it are then empty, and without
    /// an image asset no picture is loaded. A null receive leaves the row readable with its button
    /// off.
    /// </summary>
    public void Set(ViewPresent present, Action<ViewPresent>? receive)
    {
        Present = present;
        _onReceive = receive;
        _name.Text = present.ViewContent?.DisplayName ?? "";
        _amount.Text = present.ViewContent?.AmountWithSuffix ?? "";
        _message.Text = present.UserPresent?.Message ?? "";
        _date.Text = present.UserPresent is { } p ? p.UpdatedAt.ToLocalTime().ToString("yyy年MM月dd日 HH:mm", CultureInfo.InvariantCulture) : "";
        // The time left is measured against the server's clock, not the device's. It is worked out
        // once per Set and does not count down while the row is shown.
        _expiry.Text = present.UserPresent is { } u
            ? "受け取り期限：あと" + AppLocalization.LocalizedApproximateTimeSpan(u.ExpiredAt - TimeService.SharedInstance.ServerDateTime)
            : "";
        _receive.Interactable = receive != null;
        if (present.ViewContent?.ImageAsset is { } asset)
            _image.Load(asset);
    }
}
