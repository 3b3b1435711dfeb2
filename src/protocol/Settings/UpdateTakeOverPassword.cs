/*
 * Posts a new take-over password and keeps the user modification found in the answer.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Settings;

public sealed class UpdateTakeOverPasswordRequest : ServerRequest
{
    /// <summary>
    /// The text is set unchanged, so length limits such as those in IndexResponse have to be
    /// applied by the caller.
    /// </summary>
    public UpdateTakeOverPasswordRequest(string? password)
        : base(MethodType.POST, "settings/update_take_over_password") =>
        Parameter.Set("password", password);
}

public sealed class UpdateTakeOverPasswordResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserModification = Modification(map);
}
