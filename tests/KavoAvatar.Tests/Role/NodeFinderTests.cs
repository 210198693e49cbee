/*
 * Checks how a NodeFinder turns an id into a node of a model: child by child along a path when the
 * id holds a slash or backslash, and otherwise by a breadth-first walk that compares names. The
 * constructor builds one small tree and a finder over it, and xUnit makes a new instance for each
 * test, so nothing found in one test is remembered in another. Several tests add nodes between two
 * lookups to show which answers are kept and which are searched for again.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

public sealed class NodeFinderTests : AvatarTest
{
    // Model ─┬─ a ─── b (deep)
    //        ├─ b (shallow)
    //        └─ c ─── d
    private readonly Node _model = new("Model");
    private readonly Node _a;
    private readonly Node _deepB;
    private readonly Node _shallowB;
    private readonly Node _c;
    private readonly NodeFinder _finder;

    public NodeFinderTests()
    {
        // Creation order is child order, and the tests depend on it: a comes before the shallow b,
        // so a depth-first walk would meet the deep b first and fail them.
        _a = new Node("a", _model);
        _deepB = new Node("b", _a);
        _shallowB = new Node("b", _model);
        _c = new Node("c", _model);
        new Node("d", _c);
        _finder = new NodeFinder(_model);
    }

    [Fact]
    public void A_path_resolves_child_by_child_and_a_bare_name_finds_the_shallowest_node_breadth_first()
    {
        Assert.Same(_deepB, _finder.findNode("a/b"));
        Assert.Same(_shallowB, _finder.findNode("b"));
        Assert.Same(_model, _finder.findNode("Model"));
    }

    [Fact]
    public void The_shallower_of_two_nodes_of_one_name_wins_always_though_the_deeper_lies_under_an_earlier_child()
    {
        // The deep b is looked up by path first, so its having been found already must not change
        // what the bare name gives, on the first call or on a repeated one.
        Assert.Same(_deepB, _finder.findNode("a/b"));

        Assert.Same(_shallowB, _finder.findNode("b"));
        Assert.Same(_shallowB, _finder.findNode("b"));
        Assert.Same(_shallowB, _finder.findNodeWithNodeName("b"));
    }

    [Theory]
    [InlineData("a//b")]
    [InlineData("/a")]
    [InlineData("a/")]
    [InlineData("/")]
    [InlineData("//")]
    public void A_path_with_an_empty_segment_finds_nothing(string path)
    {
        Assert.Null(_finder.findNode(path));
        Assert.Null(_finder.findNodeWithNodePath(path));
    }

    [Fact]
    public void A_path_not_found_is_not_remembered_and_is_searched_again()
    {
        Assert.Null(_finder.findNode("c/e"));

        var e = new Node("e", _c);

        Assert.Same(e, _finder.findNode("c/e"));
    }

    [Fact]
    public void A_name_walk_remembers_every_node_it_visits_so_later_nodes_of_those_names_are_not_found()
    {
        Assert.Same(_c, _finder.findNode("c"));

        // The walk visited Model, a, b and c; a new "a" and "b" first in the child order change nothing.
        var newA = new Node("a", _model);
        newA.SetAsFirstSibling();
        Assert.Same(_a, _finder.findNode("a"));
        Assert.Same(_shallowB, _finder.findNode("b"));

        // "d" was not visited, so it is still found by a walk.
        Assert.Same(_c.Children[0], _finder.findNode("d"));
    }

    [Fact]
    public void A_name_not_found_gives_none_and_is_found_once_it_exists()
    {
        Assert.Null(_finder.findNode("later"));

        var later = new Node("later", _c);

        Assert.Same(later, _finder.findNode("later"));
    }

    [Theory]
    [InlineData("a/b", true)]
    [InlineData("a\\b", true)]
    [InlineData("ab", false)]
    public void An_id_is_a_path_when_it_contains_a_slash_or_a_backslash(string id, bool isPath) =>
        Assert.Equal(isPath, _finder.isIdAPath(id));

    [Fact]
    public void A_backslash_makes_a_path_but_does_not_separate_its_segments()
    {
        var odd = new Node("x\\y", _model);

        // Only the slash splits, so this is a single segment matching a child literally named x\y;
        // "a\b" likewise seeks one child of that name and misses the b under a.
        Assert.Same(odd, _finder.findNode("x\\y"));
        Assert.Null(_finder.findNode("a\\b"));
    }

    [Fact]
    public void Without_a_model_or_an_id_every_lookup_gives_none()
    {
        var empty = new NodeFinder(null);

        Assert.Null(empty.findNode("a"));
        Assert.Null(empty.findNode("a/b"));
        Assert.Null(_finder.findNode(null!));
        Assert.Null(_finder.findNodeWithNodePath(""));
    }
}
