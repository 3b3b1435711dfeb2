/*
 * Ties a platform and a fingerprint of the client's global id to one account, as rows of
 * social_links. The create route links at once only when nobody holds the id; otherwise it reports
 * whether another account does, and the client follows with the rewrite or the synchronize route.
 * Read takes the pair from the request, Holder looks it up and Link replaces rows.
 */
using Sorvell.Sandbox.Api.Store;
using Sorvell.Sandbox.Api.Wire;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The platform's saved-game link: one global id per platform and account. Linking a global id that another account
/// holds asks the client to choose: rewrite (link it here) or synchronise (take that account over).
/// </summary>
public sealed class SocialTakeOver : IApiFeature
{
    public void Register(ApiRoutes routes)
    {
        routes.Add("settings/create_social_take_over_setting", c =>
        {
            var (platform, global) = Read(c);
            var holder = Holder(c, platform, global);
            // False both for a free id and for one this account already holds; in the second case
            // nothing is written.
            c.Answer["synchronizable_setting_exists"] = holder is { } h && h != c.Account.Id;
            if (holder is null)
                Link(c, platform, global);
        });
        routes.Add("settings/rewrite_social_take_over_setting", c =>
        {
            var (platform, global) = Read(c);
            Link(c, platform, global);
        });
        routes.Add("settings/synchronize_social_take_over_setting", c =>
        {
            var (platform, global) = Read(c);
            // The holder is looked up afresh, and a link whose account does not load is refused
            // like a missing one.
            if (Holder(c, platform, global) is not { } holder || Account.Load(c.Db, c.Tx, holder) is not { } target)
                throw ApiContext.Refuse("連携しているアカウントが見つかりません");
            if (target.Id != c.Account.Id)
                TakeOvers.MoveTo(c, target);
        });
        routes.Add("settings/destroy_social_take_over_setting", c =>
            SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM social_links WHERE platform = $p AND user_id = $u", ("$p", c.Int("game_platform_type_id")), ("$u", c.Account.Id)));
    }

    public static bool Linked(ApiContext c, int platform) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT 1 FROM social_links WHERE platform = $p AND user_id = $u", ("$p", platform), ("$u", c.Account.Id)) is not null;

    static (int Platform, string Global) Read(ApiContext c)
    {
        var global = c.Text("global_id");
        if (global.Length == 0)
            throw ApiContext.Refuse("連携するアカウントがありません");
        // Only the fingerprint is stored and compared, so a raw global id passed to Holder or Link
        // would match no row.
        return (c.Int("game_platform_type_id"), WireCipher.Fingerprint(global));
    }

    static long? Holder(ApiContext c, int platform, string global) =>
        SandboxDb.Scalar(c.Db, c.Tx, "SELECT user_id FROM social_links WHERE platform = $p AND global_id = $g", ("$p", platform), ("$g", global)) as long?;

    static void Link(ApiContext c, int platform, string global)
    {
        // Clears the id's former holder and this account's former id together: if A holds g1 and B
        // holds g2, B linking g1 removes both rows before the insert.
        SandboxDb.Exec(c.Db, c.Tx, "DELETE FROM social_links WHERE platform = $p AND (global_id = $g OR user_id = $u)", ("$p", platform), ("$g", global), ("$u", c.Account.Id));
        SandboxDb.Exec(c.Db, c.Tx, "INSERT INTO social_links (platform, global_id, user_id) VALUES ($p, $g, $u)", ("$p", platform), ("$g", global), ("$u", c.Account.Id));
    }
}
