using Sorvell.Protocol.Core;

namespace Sorvell.Protocol.Tutorials;

public sealed class UpdateCurrentTutorialIdRequest : ServerRequest
{
    public UpdateCurrentTutorialIdRequest(int tutorialId)
        : base(MethodType.POST, "tutorials/update_current_tutorial_id")
    {
        if (tutorialId != 0)
            Parameter.Set("tutorial_id", tutorialId);
    }
}

public sealed class UpdateCurrentTutorialIdRespons : ServerResponse
{
    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
    }
}
