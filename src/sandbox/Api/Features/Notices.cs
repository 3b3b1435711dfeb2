using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The operator's notices: a notice shows from its publication on, newest first, each with its page under the plain
/// pages ("/api/infos/&lt;id&gt;.html"). The list answers with the ids the player has read among them; reading one
/// records it once; pages hold <see cref="PageSize"/> notices from page 1.
/// </summary>
public sealed class Notices : IApiFeature
{
    public const int PageSize = 10;

    /// <summary>The notices in order of publication (id, title, published at +09:00).</summary>
    public static readonly (int Id, string Title, DateTimeOffset PublishedAt)[] All =
    [
        (1, "宵凪学院へようこそ", new(2026, 4, 1, 12, 0, 0, TimeSpan.FromHours(9))),
        (2, "ログインボーナスのご案内", new(2026, 4, 1, 12, 0, 0, TimeSpan.FromHours(9))),
        (3, "ストーリー「あの日の鐘」公開のお知らせ", new(2026, 6, 12, 15, 0, 0, TimeSpan.FromHours(9))),
        (4, "夏休み特別ストーリーのお知らせ", new(2026, 7, 20, 12, 0, 0, TimeSpan.FromHours(9))),
        (5, "メンテナンス終了のお知らせ", new(2026, 9, 3, 18, 30, 0, TimeSpan.FromHours(9))),
    ];

    public void Register(ApiRoutes routes)
    {
        routes.Add("infos", c =>
        {
            var listed = Published(c);
            Answer(c, listed, listed);
            c.Answer["all_infos_count"] = listed.Count;
        });
        routes.Add("infos/get_page", c =>
        {
            var page = Math.Max(1, c.Int("page"));
            var listed = Published(c);
            Answer(c, listed.Skip((page - 1) * PageSize).Take(PageSize).ToList(), listed);
        });
        routes.Add("infos/read", c =>
        {
            var id = c.Int("info_id");
            if (Published(c).All(n => n.Id != id))
                throw ApiContext.Refuse("お知らせが見つかりません");
            InfoReads.Add(c, id);
        });
    }

    /// <summary>The notices published by now, newest first (equal times: the higher id first).</summary>
    public static List<(int Id, string Title, DateTimeOffset PublishedAt)> Published(ApiContext c) =>
        [.. All.Where(n => n.PublishedAt <= c.Now).OrderByDescending(n => n.PublishedAt).ThenByDescending(n => n.Id)];

    /// <summary>
    /// Whether an unread notice has come out since home last opened the notices by itself; if so it is now announced,
    /// so the notices open by themselves once for each new one, not at every visit.
    /// </summary>
    public static bool AnnounceNew(ApiContext c)
    {
        var read = InfoReads.All(c);
        var newest = Published(c).Where(n => !read.Contains(n.Id)).Select(n => n.Id).DefaultIfEmpty(0).Max();
        if (newest <= InfoReads.Announced(c)) return false;
        InfoReads.Announce(c, newest);
        return true;
    }

    /// <summary>How many listed notices the player has not opened.</summary>
    public static int UnreadCount(ApiContext c)
    {
        var read = InfoReads.All(c);
        return Published(c).Count(n => !read.Contains(n.Id));
    }

    static void Answer(ApiContext c, List<(int Id, string Title, DateTimeOffset PublishedAt)> shown, List<(int Id, string Title, DateTimeOffset PublishedAt)> listed)
    {
        var root = c.BaseUrl.TrimEnd('/');
        var read = InfoReads.All(c);
        c.Answer["infos"] = shown.Select(n => (object?)new OrderedDictionary<string, object?>
        {
            ["id"] = n.Id,
            ["title"] = n.Title,
            ["visible"] = true,
            ["deleted_at"] = null,
            ["published_at"] = n.PublishedAt,
            ["created_at"] = n.PublishedAt,
            ["updated_at"] = n.PublishedAt,
        }).ToList();
        c.Answer["urls"] = shown.Select(n => (object?)(root + "/api/infos/" + n.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".html")).ToList();
        // Only ids of notices that are listed: a read id of a notice taken down is the player's own business.
        c.Answer["user_read_ids"] = listed.Where(n => read.Contains(n.Id)).Select(n => (object?)n.Id).ToList();
    }
}
