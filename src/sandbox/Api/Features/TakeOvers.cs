using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// Taking an account over onto this client by its code and password (through the linked social account: <see cref="TwitterLink"/>). The code and password are spent by a take-over:
/// the account gets a new code and no password, and the installations that played it before start afresh.
/// </summary>
public sealed class TakeOvers : IApiFeature
{
    public const string WrongCredentials = "引き継ぎコードまたはパスワードが正しくありません";

    public const string Locked = "引き継ぎの試行回数が上限に達しました。元の端末でパスワードを設定し直してください";

    /// <summary>Wrong passwords a code takes before it is locked; setting a password again unlocks it.</summary>
    public const int MaxFailures = 10;

    public static int Failures(ApiContext c, long userId) =>
        Convert.ToInt32(SandboxDb.Scalar(c.Db, c.Tx, "SELECT take_over_failures FROM users WHERE id = $id", ("$id", userId)) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    public static void ResetFailures(ApiContext c, long userId) =>
        SandboxDb.Exec(c.Db, c.Tx, "UPDATE users SET take_over_failures = 0 WHERE id = $id", ("$id", userId));

    public void Register(ApiRoutes routes)
    {
        routes.Add("take_overs/take_over_with_code", WithCode);
    }

    static void WithCode(ApiContext c)
    {
        var code = c.Text("take_over_code").Trim().ToUpperInvariant();
        var password = c.Text("take_over_password");
        var target = code.Length == 0 ? null : Account.FindByTakeOverCode(c.Db, c.Tx, code);
        if (target is not null && Failures(c, target.Id) >= MaxFailures)
            throw ApiContext.Refuse(Locked);
        // The same answer for an unknown code, an account without a password and a wrong password.
        if (target is null || !PasswordHash.Verify(password, target.PasswordHash))
        {
            if (target is not null)
                c.EvenOnRefusal.Add((db, tx) => SandboxDb.Exec(db, tx, "UPDATE users SET take_over_failures = take_over_failures + 1 WHERE id = $id", ("$id", target.Id)));
            throw ApiContext.Refuse(WrongCredentials);
        }
        if (target.Id == c.Account.Id)
            throw ApiContext.Refuse("このアカウントはすでにこの端末で遊んでいます");
        MoveTo(c, target);
        target.TakeOverCode = Account.NewTakeOverCode(c.Db, c.Tx);
        target.PasswordHash = null;
        ResetFailures(c, target.Id);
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
