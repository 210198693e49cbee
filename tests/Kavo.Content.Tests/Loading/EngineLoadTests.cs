/*
 * Loads the generated content through a ContentEngine and compares what comes out with the JSON
 * and glTF data it was written from. Each test creates its own engine, loads first and only then
 * reads engine.Problems, because the messages gather there during loading. The component test
 * walks the models' component records, gets the matching loaded node through LoadModel and hands
 * each field to AssertWritten, which calls itself for nested records and lists. UnknownType picks
 * out the one kind of message the tests tolerate.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kavo.Content.Tests.Support;
using Kavo.Engine;

namespace Kavo.Content.Tests.Loading;

using Resources = Kavo.Engine.Resources;

/// <summary>The generated content as the engine loads it: bundles, the resource folder, components, materials and shaders.</summary>
[Collection(ContentCollection.Name)]
public sealed partial class EngineLoadTests(GeneratedContent content)
{
    /// <summary>Component types of the avatar system that do not exist yet: the loader skips each with a warning.</summary>
    public static readonly string[] AvatarSystemTypes =
    [
        "BaseRoom", "ReziViridiRoom", "CameraHandler",
        "DavEdovavedu", "BodyComponent", "ReziViridiComponent",
        "TongueAnimation", "ZorOvurAvador", "ReziViridiFaceCustom", "MorphShapeCustom", "ZodIzivAvIdizez", "ReziViridiMakeUpCustom",
        "BeardController", "BodyClothCustom", "BodyAnimationCustom", "BodyCollider",
        "ZadAduviDaravIdezer", "MaleBodyBlendShapeBinder", "FemaleBodyBlendShapeBinder",
        "SkinAttachment", "ReziViridiComputer", "SkinAttachTargetHeader", "SkinAttachTarget", "MakeUpAttacherInfo",
    ];

    /// <summary>The engine's own component types that models use, with every serialised field they have.</summary>
    public static readonly Dictionary<string, string[]> EngineComponentFields = new()
    {
        ["Camera"] = ["fieldOfView", "nearClipPlane", "farClipPlane", "depth", "clearFlags", "backgroundColor", "cullingMask", "orthographic", "orthographicSize"],
        ["Light"] = ["lightType", "color", "intensity", "shadows"],
        ["Animation"] = ["clips", "clip", "playAutomatically", "wrapMode"],
        ["Animator"] = ["humanBones", "controller", "speed"],
        ["SphereCollider"] = ["center", "radius", "isTrigger"],
        ["CapsuleCollider"] = ["center", "radius", "height", "direction", "isTrigger"],
        ["BoxCollider"] = ["center", "size", "isTrigger"],
        ["Rigidbody"] = ["isKinematic", "useGravity"],
        ["FullBodyIK"] = ["hipsTarget", "headTarget", "leftHandTarget", "rightHandTarget", "leftFootTarget", "rightFootTarget"],
    };

    /// <summary>
    /// Anchored only at the end, so a message may have any text before this phrase. Group 1
    /// captures the type name, which the first test looks up in AvatarSystemTypes.
    /// </summary>
    [GeneratedRegex(@"unknown component type '(\w+)'; skipped$")]
    private static partial Regex UnknownType();

    [Fact]
    public void Every_object_loads_and_only_avatar_system_types_are_warned_about()
    {
        using var engine = new ContentEngine(content);
        foreach (var (bundle, entries) in ContentFiles.Bundles(content))
        {
            var opened = engine.Bundle(bundle);
            foreach (var entry in entries) Assert.True(opened.LoadAsset(entry) is not null, $"{bundle}/{entry} does not load");
        }
        foreach (var (path, file) in ContentFiles.Resources(content)) Assert.True(Resources.Load(path) is not null, $"{file} does not load as {path}");

        var unknown = new HashSet<string>();
        // Any message fails the test unless it is a warning, has the skipped-component form and
        // names a listed type. An error with the same text would fail too.
        foreach (var (message, type) in engine.Problems)
        {
            var match = UnknownType().Match(message);
            Assert.True(type == LogType.Warning && match.Success && AvatarSystemTypes.Contains(match.Groups[1].Value), $"{type}: {message}");
            // The set folds repeated warnings for one type into a single entry, so the final
            // comparison is between distinct names. It fails in both directions: for an unlisted
            // type and for a listed type that the content no longer uses.
            unknown.Add(match.Groups[1].Value);
        }
        // The list above stays true: every type on it is one the content uses.
        Assert.Equal(AvatarSystemTypes.Order(), unknown.Order());
    }

    [Fact]
    public void Engine_components_set_every_field_they_have_to_the_written_value()
    {
        using var engine = new ContentEngine(content);
        var seen = new HashSet<string>();
        foreach (var (where, glb) in ContentFiles.Models(content))
        {
            Node? template = null;
            foreach (var (path, json) in ContentFiles.Components(glb))
            {
                var type = json["type"]!.GetValue<string>();
                if (!EngineComponentFields.TryGetValue(type, out var fields)) continue;
                seen.Add(type);
                // Both sides are sorted, so the order in the file is free, but a missing or an
                // extra field fails. "type" and "enabled" are left out because the table does not
                // list them; "enabled" is checked separately below.
                Assert.Equal(fields.Order(), json.Select(m => m.Key).Where(k => k is not ("type" or "enabled")).Order());
                // The model is loaded once, at its first component found in the table, and reused
                // for the rest. A model without such components is not loaded at all.
                template ??= LoadModel(engine, where);
                var node = template.Find(path) ?? throw new Xunit.Sdk.XunitException($"{where}: no node '{path}'");
                // Components are matched by type name alone, so a node may carry only one of each
                // checked type; a second one makes Single throw.
                var component = node.Components.Single(c => c.GetType().Name == type);
                // The cast happens only when "enabled" is written, so a component type that is not
                // a Behaviour must be written without it.
                if (json["enabled"] is { } enabled) Assert.Equal(enabled.GetValue<bool>(), ((Behaviour)component).Enabled);
                foreach (var field in fields)
                {
                    // GetField finds public fields by exact, case-sensitive name, so the names in
                    // the table must equal those in the engine class.
                    var value = component.GetType().GetField(field)!.GetValue(component);
                    AssertWritten(json[field], value, $"{where} '{path}' {type}.{field}");
                }
            }
        }
        Assert.DoesNotContain(engine.Problems, p => !UnknownType().IsMatch(p.Message));
        // The set named here must be contained in the types seen, which keeps the test from
        // passing on content that lacks them. BoxCollider is checked where it occurs but is not
        // required.
        Assert.Superset(new HashSet<string> { "Camera", "Light", "Animation", "Animator", "SphereCollider", "CapsuleCollider", "Rigidbody", "FullBodyIK" }, seen);
    }

    [Fact]
    public void Every_material_finds_the_shader_it_names()
    {
        using var engine = new ContentEngine(content);
        int checkedMaterials = 0;
        foreach (var (bundle, entries) in ContentFiles.Bundles(content))
        {
            foreach (var entry in entries.Where(e => e.EndsWith(".glb", StringComparison.Ordinal)))
            {
                var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(content.Entry(bundle, entry));
                // A material without a "shader" in its extras is expected to use "Kavo/Lit". Names
                // are the keys, so two materials of the same name in one model make ToDictionary
                // throw.
                var named = model.LogicalMaterials.ToDictionary(m => m.Name, m => (m.Extras as JsonObject)?["shader"]?.GetValue<string>() ?? "Kavo/Lit");
                foreach (var renderer in engine.Load<Node>(bundle, entry).GetComponentsInChildren<Renderer>(true))
                    foreach (var material in renderer.SharedMaterials)
                    {
                        Assert.NotNull(material);
                        Assert.Equal(named[material!.Name], material.Shader.Name);
                        checkedMaterials++;
                    }
            }
            foreach (var entry in entries.Where(e => e.EndsWith(".mat", StringComparison.Ordinal)))
            {
                // Unlike a glTF material, a .mat entry has no default here: it must name its
                // shader.
                var written = JsonNode.Parse(content.EntryText(bundle, entry))!["shader"]!.GetValue<string>();
                Assert.Equal(written, engine.Load<Material>(bundle, entry).Shader.Name);
                checkedMaterials++;
            }
        }
        // Guards against loops that find nothing to check. The count goes up per renderer slot, so
        // a material shared by three slots adds three.
        Assert.True(checkedMaterials > 40, $"only {checkedMaterials} materials");
        Assert.DoesNotContain(engine.Problems, p => !UnknownType().IsMatch(p.Message));
    }

    private Node LoadModel(ContentEngine engine, string where)
    {
        if (where.StartsWith(ContentGenerator.ResourceFolder + "/", StringComparison.Ordinal))
        {
            // Resource paths have neither the folder nor the extension: with the folder prefix
            // removed, "a/b.glb" is loaded as "a/b".
            var relative = where[(ContentGenerator.ResourceFolder.Length + 1)..];
            return Resources.Load<Node>(relative[..^".glb".Length]) ?? throw new Xunit.Sdk.XunitException($"{where} does not load");
        }
        // Splits just after the first ".bundle", so "p/x.bundle/Y.glb" gives the bundle
        // "p/x.bundle" and the entry "Y.glb". The path must contain ".bundle/".
        int split = where.IndexOf(".bundle/", StringComparison.Ordinal) + ".bundle".Length;
        return engine.Load<Node>(where[..split], where[(split + 1)..]);
    }

    /// <summary>Checks a loaded field against the JSON it was written from (references by kind, values by value).</summary>
    private static void AssertWritten(JsonNode? json, object? value, string what)
    {
        // The order of the cases matters: references must be caught before general records, and
        // lists before the arrays that stand for vectors or colours.
        switch (json)
        {
            case null:
                Assert.Null(value);
                return;
            // Only the presence of an engine object or component is checked, not which one it is.
            // One of these three keys is enough to make an object count as a reference.
            case JsonObject reference when reference.ContainsKey("asset") || reference.ContainsKey("node") || reference.ContainsKey("resource"):
                Assert.True(value is EngineObject or Component, $"{what}: the reference {reference.ToJsonString()} is not set");
                return;
            case JsonObject record:
                Assert.NotNull(value);
                // Equal counts plus a lookup of each written key also rule out extra keys in the
                // dictionary. For other records below, only the written members are compared.
                if (value is IDictionary dictionary)
                {
                    Assert.Equal(record.Count, dictionary.Count);
                    foreach (var (key, member) in record) AssertWritten(member, dictionary[key], $"{what}[{key}]");
                    return;
                }
                foreach (var (key, member) in record)
                    AssertWritten(member, value!.GetType().GetField(key)?.GetValue(value) ?? throw new Xunit.Sdk.XunitException($"{what}: no member {key}"), $"{what}.{key}");
                return;
            case JsonArray array when value is IList list:
                Assert.Equal(array.Count, list.Count);
                for (int i = 0; i < array.Count; i++) AssertWritten(array[i], list[i], $"{what}[{i}]");
                return;
            // Reached when the loaded value is not a list: the numbers are then the components of
            // a vector or colour, in x, y, z, w or r, g, b, a order.
            case JsonArray array:
                var numbers = array.Select(n => n!.GetValue<float>()).ToArray();
                float[] actual = value switch
                {
                    Vector3 v => [v.X, v.Y, v.Z],
                    Vector4 v => [v.X, v.Y, v.Z, v.W],
                    Color c => [c.R, c.G, c.B, c.A],
                    _ => throw new Xunit.Sdk.XunitException($"{what}: unexpected {value?.GetType().Name}"),
                };
                // Components are paired by position and may differ by less than 0.00001, so float
                // rounding does not fail the test.
                Assert.True(numbers.Zip(actual).All(p => MathF.Abs(p.First - p.Second) < 1e-5f), $"{what}: [{string.Join(", ", numbers)}] became [{string.Join(", ", actual)}]");
                return;
            // Comparing through ToString lets an enum field match the name it was written with, as
            // well as plain strings.
            case JsonValue scalar when scalar.GetValueKind() == JsonValueKind.String:
                var text = scalar.GetValue<string>();
                Assert.True(value?.ToString() == text, $"{what}: '{text}' became '{value}'");
                return;
            case JsonValue scalar when scalar.GetValueKind() is JsonValueKind.True or JsonValueKind.False:
                Assert.Equal(scalar.GetValue<bool>(), value);
                return;
            // Converting to double lets int and float fields share one check, and rounding to 5
            // decimals absorbs float error: 0.1f becomes about 0.1000000015 and still equals 0.1.
            case JsonValue scalar:
                Assert.Equal(scalar.GetValue<double>(), Convert.ToDouble(value), 5);
                return;
        }
    }
}
