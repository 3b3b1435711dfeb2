/*
 * Shows one background picture at a time with its asset name, out of the names that Bundles
 * returns for the prefix. The arrows and the list rows only change the shared index and then call
 * ShowCurrent, which wraps it, loads the picture and sets the label. The names are fetched in
 * onWillAppear, so until then the list is empty and CurrentCode is null.
 */
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.Samples;

/// <summary>The story backgrounds one by one: left and right step through them, the list jumps to one.</summary>
public sealed class BackgroundImageSampleController : SampleScreen
{
    public const string Prefix = "image/background/default/";

    readonly AsyncTextureLoader _image = new(TextureFit.Contain, "Image");
    readonly Label _assetName = Ui.Label(TextStyle.Label, "", TextTone.Secondary, TextAlign.Center);
    readonly Node _list;
    readonly ColumnLayout _rows;
    List<string> _assets = [];
    /// <summary>
    /// Position in _assets; an arrow press may push it one step past either end until ShowCurrent
    /// wraps it.
    /// </summary>
    int _index;

    public BackgroundImageSampleController() : base("BackgroundImageSampleController", "背景画像")
    {
        _list = Ui.List(260, 520, out _rows, Space.XS);
        var left = Ui.SecondaryButton("◀", Sizes.ButtonSmall);
        var right = Ui.SecondaryButton("▶", Sizes.ButtonSmall);
        left.OnClick.Add(OnClickedLeftButton);
        right.OnClick.Add(OnClickedRightButton);
        Page.Add(
            _image.At(0, 0, Space.Margin, 70).Sized(800, 450),
            _assetName.At(0, 0, Space.Margin, 40).Sized(800, 24),
            left.At(0, 0, Space.Margin, 8),
            right.At(0, 0, Space.Margin + 700, 8),
            _list.At(1, 0, -Space.Margin, 24));
    }

    public static new string SceneName => "BackgroundImageSample";

    public int Index => _index;

    /// <summary>The current background's picture has arrived.</summary>
    public bool IsImageLoaded => _image.IsLoaded;

    public string? CurrentCode => _assets.Count == 0 ? null : _assets[_index];

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _assets = Bundles(Prefix);
        Show();
        // Completion is reported before the rows are built and the first picture is requested, so
        // the transition does not wait for either.
        completion(ControllerTransitionStatus.Completed);
        for (var i = 0; i < _assets.Count; i++)
        {
            // The loop variable is shared by all the closures, so without this copy every row
            // would set the index to _assets.Count instead of its own position.
            var at = i;
            var row = Ui.SecondaryButton(Label(_assets[i], Prefix), Sizes.ButtonSmall);
            row.OnClick.Add(() =>
            {
                _index = at;
                ShowCurrent();
            });
            _rows.AddChild(row);
        }
        ShowCurrent();
    }

    void ShowCurrent()
    {
        _index = Wrap(_index, _assets.Count);
        // With no names there is nothing to index, so only the message is shown and no load
        // starts.
        if (_assets.Count == 0)
        {
            _assetName.Text = "背景がありません";
            return;
        }
        _image.Load(_assets[_index]);
        _assetName.Text = _assets[_index];
    }

    public void OnClickedRightButton()
    {
        _index++;
        ShowCurrent();
    }

    public void OnClickedLeftButton()
    {
        _index--;
        ShowCurrent();
    }
}
