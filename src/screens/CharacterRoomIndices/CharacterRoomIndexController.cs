using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.CharacterRoomIndices;
using Sorvell.Screens.Header;
using Sorvell.Screens.Home;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.CharacterRoomIndices;

/// <summary>
/// The room index: the cast under one ribbon for each relation to the player, by love level, narrowed to a school
/// year by four tabs. A student's cell opens her room on the home screen; back leads to the screen that opened the
/// index (the room it came from), or home when the menu opened it.
/// </summary>
public sealed class CharacterRoomIndexController : AppSceneController
{
    readonly AsyncTextureLoader _background = new(TextureFit.Cover, "Background");
    readonly CommonHeader _header = new();
    readonly CharacterListView _characterListView = new();
    Type? _nextControllerType;
    ControllerParameter? _nextControllerParameter;
    GetCharactersResponse? _response;

    public CharacterRoomIndexController() : base("CharacterRoomIndex")
    {
        var root = new Node("Root").Fill();
        root.Add(
            Ui.Night(),
            _background.Fill(),
            Ui.Dusk(0.3f),
            _characterListView,
            _header);
        Add(new Canvas("CharacterRoomIndex").Add(root));
    }

    public static new string SceneName => "CharacterRoomIndex";

    /// <summary>The music playing goes on.</summary>
    public override BgmType BGM => BgmType.None;

    public CharacterListView CharacterListView => _characterListView;

    public Type? NextControllerType => _nextControllerType;

    public static ControllerParameter GenerateParameter(Type nextControlType) => new() { ["next_controller_type"] = nextControlType.FullName };

    public static ControllerParameter GenerateParameter(Type nextControlType, ControllerParameter nextControllerParameter) =>
        new() { ["next_controller_type"] = nextControlType.FullName, ["next_controller_parameter"] = nextControllerParameter };

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // Only the screens of the table are taken; an unknown name goes home, as the menu's opening does.
        if (parameter.Count > 0 && ScreenTable.SharedInstance.Find(parameter.GetValueOrDefault("next_controller_type") as string ?? "") is { } entry)
        {
            _nextControllerType = entry.Type;
            _nextControllerParameter = parameter.GetValueOrDefault("next_controller_parameter") as ControllerParameter ?? [];
        }
        else
        {
            _nextControllerType = typeof(MypageController);
            _nextControllerParameter = null;
        }
        _background.Load(AssetDictionary.GetFunctionBackgroundImage("character_room_index"));
        CommunicateServerOnWillAppear<GetCharactersResponse>(new GetCharactersRequest(), response =>
        {
            _response = response;
            completion(ControllerTransitionStatus.Completed);
        }, completion);
    }

    protected override void onAppear()
    {
        base.onAppear();
        if (_response != null)
            _characterListView.Show(_response.RelationTypeIdCharactersMap, _response.RelationTypeIdNameMap, OnClickedCharacter, YearType.All);
    }

    void OnClickedCharacter(Character character)
    {
        CommonAudioPlayer.PlaySE("tap");
        AppApplication.SwitchController(typeof(MypageController), MypageController.GenerateParameter(MypageController.ViewType.CharacterRoom, character.Id),
            null, null, LoadingView.LoadingViewType.FullScreen);
    }

    public override void OnClickedBackButton() =>
        AppApplication.SwitchController(_nextControllerType ?? typeof(MypageController), _nextControllerParameter, null, null, LoadingView.LoadingViewType.FullScreen);
}
