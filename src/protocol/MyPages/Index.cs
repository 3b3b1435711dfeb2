namespace Sorvell.Protocol.MyPages;

public sealed class IndexRequest : TutorialAwareRequest
{
    public IndexRequest(int characterId, bool isDirectTransition)
        : base(MethodType.GET, "my_pages/", "tutorials/my_page/")
    {
        if (characterId > 0)
            Parameter.Set("character_id", characterId);
        Parameter.Set("is_direct_transition", isDirectTransition);
        Parameter.Set("check_login_bonus", isDirectTransition);
        Parameter.Set("check_new_info", isDirectTransition);
    }
}
