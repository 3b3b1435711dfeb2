/*
 * Posts to the sound-setting path without setting parameters here, and keeps the user modification
 * that the inherited Modification reads from the answer.
 */
using Sorvell.Data.Records;
using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Settings;

public sealed class UpdateSoundSettingRequest : ServerRequest
{
    public UpdateSoundSettingRequest()
        : base(MethodType.POST, "/settings/update_sound_setting")
    {
    }
}

public sealed class UpdateSoundSettingResponse : ServerResponse
{
    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) => UserModification = Modification(map);
}
