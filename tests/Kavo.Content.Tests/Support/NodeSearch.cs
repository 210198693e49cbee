/*
 * Walks a node tree recursively, start node included, and takes the first match in child order;
 * FindByName answers null on a miss, where Named fails the test.
 */
using Kavo.Engine;

namespace Kavo.Content.Tests.Support;

/// <summary>Finds nodes of a placed model by name, depth first.</summary>
public static class NodeSearch
{
    public static Node? FindByName(Node node, string name)
    {
        if (node.Name == name) return node;
        foreach (var child in node.Children)
            if (FindByName(child, name) is { } found) return found;
        return null;
    }

    public static Node Named(Node model, string name) => FindByName(model, name) ?? throw new Xunit.Sdk.XunitException($"{model.Name} has no node '{name}'");
}
