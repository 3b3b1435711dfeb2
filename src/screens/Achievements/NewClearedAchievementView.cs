using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.Achievements;

/// <summary>
/// The window that lists the achievements cleared in bulk. It blocks taps to the screen behind it while open; its close
/// button closes the whole overlay (the caller sets what closing does).
/// </summary>
public sealed class NewClearedAchievementView : Node
{
    readonly Node _list;
    readonly ColumnLayout _rows;
    readonly KitButton _close = Ui.PrimaryButton("閉じる");
    const float ListWidth = 620;
    const float RowInset = 6;

    // The list's width less its scrollbar's strip and the inset at either side.
    const float RowWidth = ListWidth - Ui.ListGutter - 2 * RowInset;

    public NewClearedAchievementView() : base("NewClearedAchievementView")
    {
        Fill();
        _list = Ui.List(ListWidth, 320, out _rows);
        // Room around the rows for their shadows, so that the list's mask cuts none of them.
        _rows.Padding = new Padding(RowInset, 4, RowInset, Space.L);
        var body = new Node("Content");
        body.Fill();
        body.Add(_list.At(0.5f, 1, 0, 0), _close.At(0.5f, 0, 0, 0));
        Add(
            // The curtain takes every tap outside the window, so none reaches the overlay's screen tap.
            Ui.Curtain(),
            Ui.Window("まとめて達成した実績", WindowSize.L, body).At(0.5f, 0.5f));
        _close.OnClick.Add(OnClickedCloseButton);
    }

    /// <summary>Run by the close button after the window has closed.</summary>
    public Action? OnClosed { get; set; }

    public int RowCount => _rows.Children.Count(c => c.IsAlive);

    public IEnumerable<Node> Rows => _rows.Children.Where(c => c.IsAlive);

    /// <summary>The list's mask, in world space.</summary>
    public Rect Viewport => _list.FindNode<ScrollView>()?.Viewport.WorldBounds ?? default;

    public void Initialize(List<ClearAchievement> entries)
    {
        foreach (var entry in entries) _rows.AddChild(new NewClearedAchievementItem(RowWidth)).Set(entry.Achievement, entry.Content);
        if (_list.FindNode<ScrollView>() is { } view) view.VerticalNormalizedPosition = 1;
    }

    public void Initialize(List<ViewAchievement> entries)
    {
        foreach (var entry in entries) _rows.AddChild(new NewClearedAchievementItem(RowWidth)).Set(entry.Achievement, entry.Content);
        if (_list.FindNode<ScrollView>() is { } view) view.VerticalNormalizedPosition = 1;
    }

    public void Show() => Active = true;

    public void OnClickedCloseButton()
    {
        Active = false;
        foreach (var row in _rows.Children.ToList()) row.Destroy();
        OnClosed?.Invoke();
    }
}

/// <summary>One row of the bulk list: the achievement's name and its reward.</summary>
public sealed class NewClearedAchievementItem : Node
{
    readonly Label _achievementName = Ui.Label(TextStyle.Row);
    readonly Label _reward = Ui.Label(TextStyle.Label, "", TextTone.Secondary);
    readonly AsyncTextureLoader _rewardImage = new(TextureFit.Contain, "RewardImage");

    public NewClearedAchievementItem(float width) : base("NewClearedAchievementItem")
    {
        this.Sized(width, 64);
        _rewardImage.Sized(48, 48);
        Add(
            Ui.ItemFrame().Fill(),
            _rewardImage.At(0, 0.5f, 16, 0),
            _achievementName.At(0, 0.5f, 80, 10).Sized(width - 100, 28),
            _reward.At(0, 0.5f, 80, -14).Sized(width - 100, 22));
    }

    public string ShownName => _achievementName.Text;

    public override System.Numerics.Vector2 PreferredSize => Size;

    public void Set(Achievement? achievement, ViewContent? content)
    {
        _achievementName.Text = achievement?.Name ?? "";
        _reward.Text = (content?.DisplayName ?? "") + " × " + (content?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
        AchievementClearItem.LoadReward(_rewardImage, content);
    }
}
