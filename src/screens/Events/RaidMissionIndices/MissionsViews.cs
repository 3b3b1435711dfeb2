using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;

namespace Sorvell.Screens.Events.RaidMissionIndices;

/// <summary>One of the two lists: its rows in a scroll list, and the line shown when the server sent none.</summary>
public abstract class MissionsView<TItem> : Node where TItem : MissionItem, new()
{
    readonly ColumnLayout _rows;
    readonly Label _emptyText;
    readonly List<TItem> _items = [];

    protected MissionsView(string name, string emptyText, float width, float height) : base(name)
    {
        var list = Ui.List(width, height, out _rows);
        _scrollRect = list.FindNode<ScrollView>()!;
        _emptyText = Ui.Text(TextStyle.Body, emptyText, TextTone.Secondary, TextAlign.Center, "EmptyText").Middle();
        Add(list.Place(0, 0, width, height), _emptyText.Place(0, 0, width, height));
        Active = false;
    }

    readonly ScrollView _scrollRect;

    public IReadOnlyList<TItem> Rows => _items;

    /// <summary>The rows still shown (a refused row is hidden, not removed).</summary>
    public IEnumerable<TItem> ShownRows => _items.Where(r => r.Active);

    public bool EmptyShown => _emptyText.Active;

    protected void Fill<TMission>(IReadOnlyList<TMission> missions, IEnumerable<TMission> shown, Action<TItem, TMission> show)
    {
        Clear();
        foreach (var mission in shown)
        {
            var item = _rows.AddChild(new TItem());
            show(item, mission);
            _items.Add(item);
        }
        // The empty line tells that the server sent none, not that none is left to show.
        _emptyText.Active = missions.Count == 0;
        _scrollRect.VerticalNormalizedPosition = 1;
        Active = true;
    }

    void Clear()
    {
        foreach (var item in _items)
            item.Destroy();
        _items.Clear();
    }

    public void Hide()
    {
        Clear();
        Active = false;
    }
}

/// <summary>The open missions, in the server's order, leaving out those already past their time on the server's clock.</summary>
public sealed class ActiveMissionsView(AppSceneController screen, float width, float height)
    : MissionsView<ActiveMissionItem>("RaidMissionIndices.ActiveMissionsView", "発生中のミッションはありません", width, height)
{
    public void Show(EventQuetType kind, List<UserEventRaidMissionActiveMission> missions)
    {
        var now = TimeService.SharedInstance.ServerDateTime;
        Fill(missions, missions.Where(m => m.ExpiredAt > now), (item, mission) => item.Show(kind, mission, screen));
    }
}

/// <summary>The finished missions, latest found first; equal times keep the answer's order (the player's own first).</summary>
public sealed class FinishedMissionsView(float width, float height)
    : MissionsView<FinishedMissionItem>("RaidMissionIndices.FinishedMissionsView", "終了したミッションはありません", width, height)
{
    public void Show(EventQuetType kind, List<IFinishedRaidMission> missions) =>
        Fill(missions, missions.OrderByDescending(m => m.DiscoveredAt), (item, mission) => item.Show(kind, mission));
}
