/*
 * Checks two lookups by name that find just what was registered: types through RefrectionUtil, and
 * node properties through ManipulateUtil. ReplaceProperty walks a path of node names, then needs
 * the component type and a registered setter, and reports any miss by returning false.
 */
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Vantor.Utilities;

namespace Vantor.Tests.Utilities;

public sealed class NamedLookupTests : IDisposable
{
    readonly Frames _frames = new();

    public void Dispose() => _frames.Dispose();

    [Fact]
    public void Only_registered_types_are_found_by_name()
    {
        RefrectionUtil.Register<NamedLookupTests>();
        var name = typeof(NamedLookupTests).FullName!;

        Assert.Equal(typeof(NamedLookupTests), RefrectionUtil.GetType(name));
        Assert.Null(RefrectionUtil.GetType("Other." + name));
        Assert.Null(RefrectionUtil.GetType("System.IO.File"));
        // Label is a real, loadable type, yet its name gives null because it was not registered.
        Assert.Null(RefrectionUtil.GetType(typeof(Label).FullName));
        Assert.Null(RefrectionUtil.GetType(""));
    }

    [Fact]
    public void A_property_is_set_only_where_path_component_and_registered_property_exist()
    {
        var root = new Node("root");
        var title = new Label("old", name: "text_title");
        root.Add(new Node("main").Add(title));

        Assert.True(ManipulateUtil.ReplaceProperty(root, "main/text_title", typeof(Label), "text", "鐘のうわさ"));
        Assert.Equal("鐘のうわさ", title.Text);
        Assert.False(ManipulateUtil.ReplaceProperty(root, "main/missing", typeof(Label), "text", "x"));
        // The node "main" exists but is a plain Node, so the component check fails rather than the
        // path.
        Assert.False(ManipulateUtil.ReplaceProperty(root, "main", typeof(Label), "text", "x"));
        Assert.False(ManipulateUtil.ReplaceProperty(root, "main/text_title", typeof(Label), "color", "x"));

        // The setter is registered for Node under "name", and the empty path then addresses the
        // root itself.
        ManipulateUtil.RegisterProperty<Node>("name", (n, v) => n.Name = (string)v!);
        Assert.True(ManipulateUtil.ReplaceProperty(root, "", typeof(Node), "name", "renamed"));
        Assert.Equal("renamed", root.Name);
        Assert.Equal("鐘のうわさ", title.Text);
    }
}
