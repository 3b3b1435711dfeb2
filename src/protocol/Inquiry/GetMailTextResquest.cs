/*
 * Asks for the support-mail texts, sending the running app's version as "app_version".
 */
using Vantor.Transport;

namespace Sorvell.Protocol.Inquiry;

public sealed class GetMailTextResquest : ServerRequest
{
    public GetMailTextResquest()
        : base(MethodType.GET, "inquiry/get_mail_text") =>
        Parameter.Set("app_version", AppMetaInfoUtil.GetVersion());
}
