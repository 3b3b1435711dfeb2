/*
 * Posts a new nickname, giving the base a normal and a tutorial path; the nickname is set as
 * given, null included, and the response reads nothing.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Settings;

public sealed class UpdateNicknameRequest : TutorialAwareRequest
{
    public UpdateNicknameRequest(string? nickname)
        : base(MethodType.POST, "settings/update_nickname", "tutorials/update_nickname") =>
        Parameter.Set("nickname", nickname);
}

public sealed class UpdateNicknameResponse : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
