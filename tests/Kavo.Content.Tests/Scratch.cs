/*
 * Renders the head model with its Hair_Default node switched off and the _Eyebrow texture also set
 * as _FacepaintTex on Face_Skin materials, then writes one PNG for viewing. It asserts nothing
 * about the picture; both changes must come before the shot to show in it.
 */
using System.Numerics;
using Kavo.Content.Tests.Support;
using Kavo.Engine;
namespace Kavo.Content.Tests;
[Collection(ContentCollection.Name)]
public sealed class Scratch(GeneratedContent content)
{
    [SkippableFact]
    public void Dump()
    {
        using var engine = ContentEngine.OnOpenGL(content);
        var studio = new Studio(engine, 512, 512);
        var head = engine.Instantiate(ContentTests.Head, "Head.glb");
        // First throws when no renderer sits on a node of this name, so a renamed hair node stops
        // the run.
        head.GetComponentsInChildren<Renderer>(true).First(r => r.Node.Name == "Hair_Default").Node.SetActive(false);
        foreach (var r in head.GetComponentsInChildren<Renderer>(true))
            foreach (var m in r.SharedMaterials)
                if (m is not null && m.Name == "Face_Skin") m.SetTexture("_FacepaintTex", m.GetTexture("_Eyebrow"));
        var rgba = studio.Shoot(new Vector3(0, 1.66f, 0.5f), new Vector3(0, 1.66f, 0), 22);
        ScreenCapture.WritePng("/tmp/scratch/nohair.png", 512, 512, rgba);
    }
}
