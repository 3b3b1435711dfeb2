namespace Sorvell.Protocol.Settings;

public sealed class UpdateTakeOverPasswordRequest : ServerRequest
{
    public UpdateTakeOverPasswordRequest(string? password)
        : base(MethodType.POST, "settings/update_take_over_password") =>
        Parameter.Set("password", password);
}
