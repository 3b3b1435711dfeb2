/*
 * Serves the browser page on which a player allows or declines linking an account or taking one
 * over. HandleAsync reads the fields, then runs Show (GET) or Submit (POST) inside one transaction
 * and behind the caller's gate, and writes the page after the commit. The "state" field ties the
 * steps together: Show puts it in the form as a hidden input, Submit reads it back, and
 * TwitterLink.Find turns it into the pending request or nothing. Form and Page only build HTML,
 * and Write sends it with the headers.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Data.Sqlite;
using Sorvell.Sandbox.Api.Features;
using Sorvell.Sandbox.Api.Store;

namespace Sorvell.Sandbox.Api;

/// <summary>
/// The stand-in social service's authorisation page, opened in the player's browser with the one-time token that the
/// game's request was answered with. The player signs in (a new screen name is made on the spot) and allows or
/// declines; the game learns the outcome from its next request. The pages carry no script, are never cached or framed,
/// and send no referrer (the address holds the token); the log names no token, name or password.
/// </summary>
public sealed partial class AuthorizationPages(SandboxDb store, Func<DateTimeOffset> now, Action<string> log)
{
    /// <summary>
    /// Answers each case without a usable pending request: an unreadable form, a state that Find
    /// does not know, and a pending request that is gone after a failed sign-in.
    /// </summary>
    public const string InvalidMessage = "この連携の手続きは無効か、期限が切れています。ゲームに戻って、もう一度はじめてください。";
    /// <summary>
    /// Repeats in words the limits of ScreenNamePattern and of the two password lengths, so these
    /// change together.
    /// </summary>
    public const string InputMessage = "ユーザー名は半角英数字と「_」の1～15文字、パスワードは8～64文字で入力してください。";
    /// <summary>
    /// SignIn reports only success or failure, so the text covers an unknown name and a wrong
    /// password alike.
    /// </summary>
    public const string WrongMessage = "ユーザー名またはパスワードが正しくありません。";
    public const string DeclinedMessage = "連携をキャンセルしました。ゲームに戻ってください。";
    public const string LinkedMessage = "連携しました。ゲームに戻ってください。";
    public const string TakenOverMessage = "引き継ぎを許可しました。ゲームに戻ってください。";
    /// <summary>
    /// Ends a take-over whose name is linked to no account, or to one that Account.Load no longer
    /// finds.
    /// </summary>
    public const string NoGameDataMessage = "このアカウントと連携しているゲームのデータはありません。ゲームに戻ってください。";
    public const string SameAccountMessage = "このアカウントのデータは、すでにこの端末で遊ばれています。ゲームに戻ってください。";

    /// <summary>
    /// Lengths count UTF-16 units, as string.Length does. The form's maxlength for the password
    /// repeats this number.
    /// </summary>
    const int MaxPasswordLength = 64;
    const int MinPasswordLength = 8;

    /// <summary>
    /// ASCII letters, digits and underscore only: "Taro_01" passes, an empty name or 16 characters
    /// do not. \z is used because $ would also match before a final line break.
    /// </summary>
    [GeneratedRegex(@"\A[A-Za-z0-9_]{1,15}\z")]
    private static partial Regex ScreenNamePattern();

    /// <summary>
    /// The gate is the caller's semaphore, awaited here before the database is opened and released
    /// on each way out.
    /// </summary>
    public async Task HandleAsync(HttpContext context, SemaphoreSlim gate)
    {
        var request = context.Request;
        var post = HttpMethods.IsPost(request.Method);
        if (!post && !HttpMethods.IsGet(request.Method))
        {
            // Methods other than GET and POST, HEAD among them, get a bare 405 with no page.
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        Dictionary<string, string> fields;
        try
        {
            // Thrown into the catch below, so a POST of another content type gets the same 400
            // page as a form that breaks the limits.
            if (post && !request.HasFormContentType)
                throw new InvalidDataException("not a form");
            // Exceeding a limit makes ReadFormAsync throw InvalidDataException. Reading happens
            // before the gate is taken, so a slow sender does not hold up others.
            var form = post ? (IEnumerable<KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues>>)await request.ReadFormAsync(
                new FormOptions { ValueLengthLimit = 1024, ValueCountLimit = 8, KeyLengthLimit = 32 }, context.RequestAborted) : request.Query;
            // Form and query collections ignore case in their keys, so ToDictionary meets no
            // duplicates. A field sent twice arrives as one value joined with a comma: "a" and "b"
            // become "a,b".
            fields = form.ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal);
        }
        catch (InvalidDataException)
        {
            await Write(context, 400, Page(null, "", InvalidMessage));
            return;
        }
        (int Status, string Html) page;
        // Stands outside the try: if the wait is cancelled, nothing was taken and nothing may be
        // released.
        await gate.WaitAsync(context.RequestAborted);
        try
        {
            // Both usings end before the finally block runs, so the connection is closed when the
            // next waiter enters. An exception before Commit rolls the transaction back.
            using var db = store.Open();
            using var tx = db.BeginTransaction();
            page = post ? Submit(db, tx, fields) : Show(db, tx, fields.GetValueOrDefault("state"));
            // Commits for refusing pages too; otherwise the failure recorded by TwitterLink.Fail
            // would be lost.
            tx.Commit();
        }
        finally
        {
            gate.Release();
        }
        // Logs the constant path instead of the requested address, whose query holds the state.
        log($"page {request.Method} {TwitterLink.PagePath} -> {page.Status}");
        await Write(context, page.Status, page.Html);
    }

    (int, string) Show(SqliteConnection db, SqliteTransaction tx, string? state) =>
        TwitterLink.Find(db, tx, state, now()) is { } pending ? (200, Form(pending, state!, "", null)) : (400, Page(null, "", InvalidMessage));

    (int, string) Submit(SqliteConnection db, SqliteTransaction tx, Dictionary<string, string> fields)
    {
        // The pending request is looked up again on each POST, because it may have expired or been
        // spent since the form was shown.
        var state = fields.GetValueOrDefault("state");
        if (TwitterLink.Find(db, tx, state, now()) is not { } pending)
            return (400, Page(null, "", InvalidMessage));
        // Only the exact value "allow" goes on; a missing or different decision counts as
        // declining, before name and password are looked at.
        if (fields.GetValueOrDefault("decision") != "allow")
        {
            TwitterLink.Spend(db, tx, pending);
            return (200, Page(pending.Kind, "", DeclinedMessage));
        }
        // The name loses surrounding spaces, while the password is taken exactly as typed.
        var name = fields.GetValueOrDefault("screen_name")?.Trim() ?? "";
        var password = fields.GetValueOrDefault("password") ?? "";
        // Input of the wrong shape returns the form without calling Fail, so a typing slip is not
        // counted as a failed sign-in.
        if (!ScreenNamePattern().IsMatch(name) || password.Length is < MinPasswordLength or > MaxPasswordLength)
            return (200, Form(pending, state!, name, InputMessage));
        // Taking an account over signs in to an existing name only; linking may make the name.
        if (!TwitterLink.SignIn(db, tx, name, password, mayCreate: pending.Kind == TwitterLink.Kind.Link))
        {
            // Fail may end the pending request, hence the second Find: if it is still there the
            // player may try again, otherwise the page says the procedure is no longer valid.
            TwitterLink.Fail(db, tx, pending);
            return TwitterLink.Find(db, tx, state, now()) is { } again ? (200, Form(again, state!, name, WrongMessage)) : (400, Page(null, "", InvalidMessage));
        }
        // Spent as soon as the sign-in succeeds, so the take-over endings below that move nothing
        // use up the request as well.
        TwitterLink.Spend(db, tx, pending);
        if (pending.Kind == TwitterLink.Kind.Link)
        {
            TwitterLink.Link(db, tx, pending.UserId, name);
            return (200, Page(pending.Kind, "", LinkedMessage));
        }
        if (TwitterLink.LinkedAccount(db, tx, name) is not { } target || Account.Load(db, tx, target) is null)
            return (200, Page(pending.Kind, "", NoGameDataMessage));
        // The player already plays the linked account, so no binding is touched.
        if (target == pending.UserId)
            return (200, Page(pending.Kind, "", SameAccountMessage));
        // The asking installation plays the linked account from its next request; others of that account start afresh.
        ClientRow.DetachAll(db, tx, target, pending.Client);
        // Only the client's binding moves; neither call is given pending.UserId, the account
        // played until now.
        ClientRow.Rebind(db, tx, pending.Client, target);
        return (200, Page(pending.Kind, "", TakenOverMessage));
    }

    /// <summary>
    /// Builds the sign-in form, also used to ask again: the name is filled in again, the password
    /// is not. HtmlEncode also turns quotes into entities, so state and name stay inside their
    /// attributes.
    /// </summary>
    static string Form(TwitterLink.Pending pending, string state, string name, string? error)
    {
        var lead = pending.Kind == TwitterLink.Kind.Link
            ? "ゲーム「Sorvell」が、あなたのアカウントとの連携を求めています。はじめてのユーザー名は、ここで作られます。"
            : "このアカウントと連携しているゲームのデータを、いま引き継ぎを始めた端末へ移します。";
        var body = new StringBuilder();
        if (error is not null)
            body.Append("<p class=\"error\">").Append(WebUtility.HtmlEncode(error)).Append("</p>");
        body.Append("<p>").Append(WebUtility.HtmlEncode(lead)).Append("</p>")
            .Append("<form method=\"post\" action=\"").Append(TwitterLink.PagePath).Append("\">")
            .Append("<input type=\"hidden\" name=\"state\" value=\"").Append(WebUtility.HtmlEncode(state)).Append("\">")
            .Append("<label>ユーザー名<input name=\"screen_name\" maxlength=\"15\" autocomplete=\"username\" value=\"").Append(WebUtility.HtmlEncode(name)).Append("\"></label>")
            .Append("<label>パスワード<input name=\"password\" type=\"password\" maxlength=\"64\" autocomplete=\"current-password\"></label>")
            .Append("<div class=\"buttons\"><button name=\"decision\" value=\"deny\" class=\"deny\">キャンセル</button>")
            .Append("<button name=\"decision\" value=\"allow\" class=\"allow\">")
            .Append(pending.Kind == TwitterLink.Kind.Link ? "連携を許可する" : "引き継ぎを許可する").Append("</button></div></form>");
        return Page(pending.Kind, body.ToString(), null);
    }

    /// <summary>
    /// A message replaces the body altogether and is encoded here, while body goes in as markup, so
    /// its caller must have encoded it. A null kind, used when no pending request is known, takes
    /// the linking title.
    /// </summary>
    static string Page(TwitterLink.Kind? kind, string body, string? message)
    {
        var title = kind == TwitterLink.Kind.TakeOver ? "データの引き継ぎ" : "アカウント連携";
        var text = message is null ? body : "<p class=\"done\">" + WebUtility.HtmlEncode(message) + "</p>";
        // With two dollar signs only double braces insert a value, which lets the CSS keep its
        // single braces.
        return $$"""
            <!DOCTYPE html>
            <html lang="ja"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{title}}</title>
            <style>
            body{margin:0;background:linear-gradient(160deg,#2a2350,#5a4a9c);font-family:sans-serif;color:#2b2640;min-height:100vh;display:flex;align-items:center;justify-content:center}
            main{background:#fffaf2;border-radius:18px;box-shadow:0 10px 40px #0006;padding:28px 34px;max-width:440px;width:90%}
            .band{display:flex;align-items:center;gap:12px;margin-bottom:8px}
            .mark{width:40px;height:40px;border-radius:50%;background:radial-gradient(circle at 35% 35%,#b9a6ff,#6a4fd0);color:#fff;font-weight:bold;display:flex;align-items:center;justify-content:center}
            h1{font-size:20px;margin:0}
            .stand-in{font-size:12px;color:#7a7290;margin:0 0 14px}
            label{display:block;margin:12px 0;font-size:14px}
            input{display:block;width:100%;box-sizing:border-box;margin-top:4px;padding:9px 10px;border:1px solid #c9bfe0;border-radius:8px;font-size:16px}
            .buttons{display:flex;gap:12px;justify-content:flex-end;margin-top:18px}
            button{border:0;border-radius:20px;padding:10px 20px;font-size:15px;cursor:pointer}
            .allow{background:#6a4fd0;color:#fff}.deny{background:#e9e4f4;color:#2b2640}
            .error{color:#b3261e;font-weight:bold}.done{font-size:16px;line-height:1.6}
            </style></head>
            <body><main><div class="band"><div class="mark">連</div><h1>{{title}}</h1></div>
            <p class="stand-in">この端末の中だけで動く、連携サービスの代役のページです。</p>
            {{text}}
            </main></body></html>
            """;
    }

    /// <summary>
    /// Headers must be set before WriteAsync, which starts the response. The content policy blocks
    /// everything except what the page needs: its inline style block and a form posting to the same
    /// origin.
    /// </summary>
    static async Task Write(HttpContext context, int status, string html)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = "text/html; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers["X-Frame-Options"] = "DENY";
        response.Headers["X-Content-Type-Options"] = "nosniff";
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        await response.WriteAsync(html, context.RequestAborted);
    }
}
