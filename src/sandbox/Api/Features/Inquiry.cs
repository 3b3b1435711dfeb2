/*
 * Answers a single route with three mail forms that differ in button and subject but share one
 * body, along with the address to send them to.
 */
namespace Sorvell.Sandbox.Api.Features;

/// <summary>The support-mail forms. The body names the player's public id, never the client id.</summary>
public sealed class Inquiry : IApiFeature
{
    public const string Address = "support@sorvell.invalid";

    public void Register(ApiRoutes routes) => routes.Add("inquiry/get_mail_text", c =>
    {
        var nl = "\n";
        // The version is whatever the request sends as "app_version", placed in the text
        // unchecked.
        var body = "お問い合わせ内容:<こちらに記載してください>" + nl + nl + "ユーザーID:" + c.Account.PublicId + nl + nl + "Version:" + c.Text("app_version") + nl;
        // The ordered dictionary keeps the forms in the sequence written here.
        c.Answer["text_map"] = new OrderedDictionary<string, object?>
        {
            ["1"] = Form("不具合の報告", "【不具合】", body),
            ["2"] = Form("ご意見・ご要望", "【ご意見】", body),
            ["3"] = Form("その他のお問い合わせ", "【お問い合わせ】", body),
        };
        c.Answer["address"] = Address;
    });

    static OrderedDictionary<string, object?> Form(string button, string subject, string body) => new()
    {
        ["subject"] = subject,
        ["body"] = body,
        ["button"] = button,
    };
}
