using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// Taking an account over onto this client by its code and password. The code and password are spent by a take-over:
/// the account gets a new code and no password, and the installations that played it before start afresh.
/// </summary>
public sealed class TakeOvers : IApiFeature
{
    public const string WrongCredentials = "引き継ぎコードまたはパスワードが正しくありません";

    public void Register(ApiRoutes routes)
    {
        routes.Add("take_overs/take_over_with_code", WithCode);
        routes.Add("take_overs/take_over_with_twitter", _ => throw ApiContext.Refuse("この環境ではTwitter連携は使えません"));
    }

    static void WithCode(ApiContext c)
    {
        var code = c.Text("take_over_code").Trim().ToUpperInvariant();
        var password = c.Text("take_over_password");
        var target = code.Length == 0 ? null : Account.FindByTakeOverCode(c.Db, c.Tx, code);
        // The same answer for an unknown code, an account without a password and a wrong password.
        if (target is null || !PasswordHash.Verify(password, target.PasswordHash))
            throw ApiContext.Refuse(WrongCredentials);
        if (target.Id == c.Account.Id)
            throw ApiContext.Refuse("このアカウントはすでにこの端末で遊んでいます");
        MoveTo(c, target);
        target.TakeOverCode = Account.NewTakeOverCode(c.Db, c.Tx);
        target.PasswordHash = null;
        c.Changed();
    }

    /// <summary>Makes this client play <paramref name="target"/>; other clients of it start afresh at their next request.</summary>
    public static void MoveTo(ApiContext c, Account target)
    {
        ClientRow.DetachAll(c.Db, c.Tx, target.Id, c.Client);
        ClientRow.Rebind(c.Db, c.Tx, c.Client, target.Id);
        target.LoggedAt = c.Now;
        c.Account = target;
        c.Changed();
    }
}
