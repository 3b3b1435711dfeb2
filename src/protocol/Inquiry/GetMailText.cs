/*
 * Fetches the support-mail forms for the running app version and opens them in the mail program.
 * The response makes a MailForm from each text entry, all with the same address, and OpenUrl turns
 * a form into a mail link. CreateOfflineMailForm builds the same kind of form from local values
 * when no answer is at hand.
 */
using System.Globalization;
using Sorvell.Data.Settings;
using Sorvell.Protocol.Core;
using Vantor.Transport;
using Vantor.Utilities;

namespace Sorvell.Protocol.Inquiry;

public sealed class GetMailTextResquest : ServerRequest
{
    public GetMailTextResquest()
        : base(MethodType.GET, "inquiry/get_mail_text") =>
        Parameter.Set("app_version", AppMetaInfoUtil.GetVersion());
}

/// <summary>The support-mail forms: one per entry of "text_map", all to the one "address".</summary>
public sealed class GetMailTextResponse : ServerResponse
{
    public static new class ValueKey
    {
        public const string TextMap = "text_map";
        public const string Address = "address";
    }

    public List<MailForm> MailForms { get; private set; } = [];

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        // An absent key and a null value both throw; any other value becomes text in a
        // culture-independent way.
        var address = map.ContainsKey(ValueKey.Address) && map[ValueKey.Address] is { } raw
            ? Convert.ToString(raw, CultureInfo.InvariantCulture)!
            : throw new InvalidDataException("\"address\" is missing");
        // A missing text map gives an empty list, but a single entry that is not a map fails the
        // whole answer. The entry keys are dropped.
        MailForms = [.. (Map(map, ValueKey.TextMap) ?? new OrderedDictionary<string, object?>())
            .Select(entry => new MailForm(address, entry.Value as IDictionary<string, object?>
                ?? throw new InvalidDataException("a mail form is not a map")))];
    }

    public sealed class MailForm
    {
        public MailForm(string mailAddress, IDictionary<string, object?> form)
        {
            MailAddress = mailAddress;
            Subject = form.GetValue<string?>("subject");
            Body = form.GetValue<string?>("body");
            Button = form.GetValue<string?>("button");
        }

        /// <summary>
        /// Takes finished texts instead of a map, for the offline form.
        /// </summary>
        MailForm(string mailAddress, string? subject, string? body, string? button)
        {
            MailAddress = mailAddress;
            Subject = subject;
            Body = body;
            Button = button;
        }

        public string MailAddress { get; }

        public string? Subject { get; }

        public string? Body { get; }

        public string? Button { get; }

        /// <summary>Opens the mail program; an address from the server that is not one plain mail address is refused.</summary>
        public bool OpenUrl() => NativeUtil.OpenURL(SafeUrl.MailLink(MailAddress, Subject, Body));

        /// <summary>A form made without the server, to the configured inquiry address.</summary>
        public static MailForm CreateOfflineMailForm(string buttonText, string subject)
        {
            var line = Environment.NewLine;
            // The Japanese labels ask for the inquiry text and give the client id. The account,
            // system and version are read when the form is made, not when it is opened.
            var body = "お問い合わせ内容:" + "<こちらに記載してください>" + line + line
                + "あなたのクライアントID:" + AccountService.SharedInstance.GetOrCreateAccount() + line
                + "OS:" + ProtocolHost.Current.OperatingSystem + line + line
                + "Version:" + AppMetaInfoUtil.GetVersion() + line;
            // The button text goes last here but comes first in this method's parameters; all four
            // are strings, so the compiler would not notice a swap.
            return new MailForm(AppConfig.Config.InquiryMailAddress, subject, body, buttonText);
        }
    }
}
