namespace Sorvell.Protocol.Users;

public sealed class ProfileRequest : ServerRequest
{
    public ProfileRequest(string? userId, bool editable)
        : base(MethodType.GET, "users/profile")
    {
        Parameter.Set("user_id", userId);
        Parameter.Set("editable", editable);
    }
}
