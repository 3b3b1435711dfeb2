/*
 * Sends a GET without parameters; the path alone names the login bonus reset.
 */
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Debug;

public sealed class LoginBonusResetRequest : ServerRequest
{
    public LoginBonusResetRequest()
        : base(MethodType.GET, "debug/login/bonus_reset")
    {
    }
}
