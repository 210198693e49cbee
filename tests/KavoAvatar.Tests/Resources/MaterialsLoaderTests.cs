/*
 * Checks which materials MaterialsLoader.loadMaterials picks from a node tree, given name
 * fragments and the name of the node to start from. Each test builds its own small model with the
 * Renderer helper, calls the loader once and compares the returned list by reference or by count.
 * Messages are read back from the in-process host that the constructor installs.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Resources;

public sealed class MaterialsLoaderTests : AvatarTest
{
    private readonly InProcessHost _host;

    // The base resets the host's export table, so the host is installed after it.
    public MaterialsLoaderTests()
    {
        _host = InProcessHost.Install();
    }

    /// <summary>
    /// Adds a child node whose renderer has one material per given name. They share one shader,
    /// since only the names matter to the selection.
    /// </summary>
    private static SkinnedMeshRenderer Renderer(Node parent, string name, params string[] materials)
    {
        var node = new Node(name, parent);
        var renderer = node.AddComponent<SkinnedMeshRenderer>();
        var shader = Shader.Find(BuiltinShaders.LitName)!;
        renderer.SharedMaterials = materials.Select(m => new Material(shader, m)).ToArray();
        return renderer;
    }

    [Fact]
    public void A_material_is_selected_once_per_name_it_contains_from_the_renderer_own_instances()
    {
        var model = new Node("Model");
        var body = Renderer(model, "Body", "Body_Skin", "Hair");

        // "Body_Skin" contains both fragments and is therefore listed twice, while "Hair" contains
        // neither. The empty node name makes the search cover the whole model.
        var found = MaterialsLoader.loadMaterials(model, ["Skin", "Body"], "");

        Assert.Equal(2, found.Count);
        // The loader must hand out the renderer's own instance, not the shared material, so that a
        // change to it shows on this renderer alone.
        Assert.All(found, m => Assert.Same(body.Materials[0], m));
        Assert.Equal("Body_Skin (Instance)", found[0].Name);
        Assert.Equal(["set mat name: Body_Skin (Instance)", "set mat name: Body_Skin (Instance)"], _host.Messages(MaterialsLoader.TAG, HostLevel.Info));
    }

    [Fact]
    public void Renderers_are_searched_below_the_named_node_and_in_order_including_inactive_ones()
    {
        var model = new Node("Model");
        Renderer(model, "Outside", "Face_Skin");
        var head = new Node("Head", model);
        var face = Renderer(head, "Face", "Face_Skin", "Lip");
        var hidden = Renderer(face.Node, "Hidden", "Brow_Skin");
        hidden.Node.SetActive(false);

        // "Outside" matches by name but is not below Head, and "Lip" is below it but does not
        // match. The parent's material comes before that of its inactive child.
        var found = MaterialsLoader.loadMaterials(model, ["Skin"], "Head");

        Assert.Equal([face.Materials[0]!, hidden.Materials[0]!], found);
    }

    [Fact]
    public void A_named_node_the_model_lacks_warns_and_gives_an_empty_list()
    {
        var model = new Node("Model");
        Renderer(model, "Body", "Body_Skin");

        // The model does hold a matching material, so an empty result shows that an unknown node
        // name does not fall back to searching everything.
        Assert.Empty(MaterialsLoader.loadMaterials(model, ["Skin"], "Nowhere"));

        Assert.Equal(["getMaterial warn, cannot find node with name: Nowhere"], _host.Messages(MaterialsLoader.TAG, HostLevel.Warn));
    }

    [Fact]
    public void An_empty_name_list_selects_nothing()
    {
        var model = new Node("Model");
        Renderer(model, "Body", "Body_Skin");

        Assert.Empty(MaterialsLoader.loadMaterials(model, [], null));
    }
}
