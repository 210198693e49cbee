/*
 * Drives clothing on complete body roles the way the host does, through ApplyPackage and
 * PropertyChange calls issued inside HostCalls. A test enters a role, sends packages or
 * properties, and then reads the slot nodes under the role's clothing root, the mask table or the
 * log. Because replaced garments leave over several frames, the expected slot lists depend on how
 * many frames have run since the last call.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Role.Body;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom.Clothes;

/// <summary>Full-body roles dressed through the host's callbacks: garment packages and "cloth_" properties, on the null device.</summary>
public sealed class BodyRoleClothesTests : BodyRoleTest
{
    private const RoleID Id = 8;

    /// <summary>
    /// Writes garments for cases the sample packages do not cover, such as a missing mask; Dispose
    /// releases it.
    /// </summary>
    private readonly ClothModels _models = new(SampleHead.Root);

    private static string PackagePath(string id) => Path.Combine(SampleHead.Root, "packages", id);

    /// <summary>
    /// Slots come in child order, with hidden ones marked and several garments in one slot joined
    /// by "+". A role without a clothing root gives an empty array, just like one whose slots are
    /// all gone.
    /// </summary>
    private static string[] SlotNames(BodyComponent role) =>
        role.Node.Find(KavoClothManager.CLOTH_ROOT_RIG)?.Children.Select(s => s.Name + (s.ActiveSelf ? "" : " (hidden)") + ": " + string.Join("+", s.Children.Select(g => g.Name))).ToArray() ?? [];

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_role_wears_replaces_and_removes_garments_from_packages_and_properties(string body)
    {
        // Top, bottom and tank top packages exist per body, with "_female" added for any body
        // other than Male; the shoes package is shared.
        string fit = body == Male ? "" : "_female";
        var role = EnterBody(Id, body);

        HostCalls(t =>
        {
            t.ApplyPackage(Id, PackagePath("cloth_top" + fit));
            t.ApplyPackage(Id, PackagePath("cloth_bottom" + fit));
            t.ApplyPackage(Id, PackagePath("cloth_shoes"));
        });
        Assert.Equal(["cloth_top: Top(Clone)", "cloth_bottom: Bottom(Clone)", "cloth_shoes: Shoes(Clone)"], SlotNames(role));

        HostCalls(t => t.ApplyPackage(Id, PackagePath("cloth_tanktop" + fit)));
        // The swap happened after that frame was rendered; the old top goes one frame later.
        Assert.Equal(["ready_to_delete (hidden): Top(Clone)", "cloth_bottom: Bottom(Clone)", "cloth_shoes: Shoes(Clone)", "cloth_top: TankTop(Clone)"], SlotNames(role));

        // The text "null" as the value empties the slot. The extra frame lets the hidden shoes
        // node be destroyed too.
        HostCalls(t => t.PropertyChange(Id, "cloth_shoes", "null"));
        Step();
        Assert.Equal(["cloth_bottom: Bottom(Clone)", "cloth_top: TankTop(Clone)"], SlotNames(role));
        // Keys are sorted because the dictionary's order is not part of what is checked. The shoes
        // leave no mask entry behind.
        Assert.Equal(["cloth_bottom", "cloth_top"], role.Node.GetComponent<BodyClothCustom>()!.maskTextures.Keys.Order());
        Assert.Contains("RemoveSingleCloth: cloth_shoes, result: True", Lines(BodyClothCustom.TAG, HostLevel.Debug));
        Assert.Empty(Lines(BodyClothCustom.TAG, HostLevel.Error));
    }

    [Fact]
    public void A_garment_mask_that_does_not_load_fails_that_package_in_the_log_and_the_role_goes_on()
    {
        var role = EnterBody(Id);
        var broken = _models.Garment("broken_top", "cloth_top", ClothModels.BodyBones, ["Hips"], mask: "mask.png", maskMissing: true);

        // The failure has to end up in the log and not escape from this call, or the good package
        // in the next call would not be tried.
        HostCalls(t => t.ApplyPackage(Id, broken));
        HostCalls(t => t.ApplyPackage(Id, PackagePath("cloth_top")));

        Assert.Contains(Host.Logs, l => l.Level == HostLevel.Error && l.Text.Contains("BodyClothCustom") && l.Text.Contains("mask does not load"));
        Assert.Equal(["cloth_top: Top(Clone)"], SlotNames(role));
    }

    [Fact]
    public void A_worn_top_is_deformed_by_the_bones_a_landmark_record_poses()
    {
        var role = EnterBody(Id);
        HostCalls(t => t.ApplyPackage(Id, PackagePath("cloth_top")));
        var top = role.Node.Find(KavoClothManager.CLOTH_ROOT_RIG)!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Bakes the current skinned shape and returns the world height of its highest vertex, so
        // the result follows the posed bones and not the rest mesh.
        float Highest()
        {
            var baked = new Mesh();
            top.BakeMesh(baked);
            return baked.Vertices.Max(v => Vector3Y(top.Node, v));
        }
        // The rest height is measured after a neutral record has been applied, so the comparison
        // covers only the raised arm and not the change from an unposed body.
        Pose(Id, new BodyPose(), frames: 5);
        float rest = Highest();

        Pose(Id, new BodyPose().RightArmUp(), frames: 8);

        Assert.True(Highest() > rest + 0.15f, $"the top reaches {Highest()} with the arm raised, {rest} at rest");
    }

    private static float Vector3Y(Node node, System.Numerics.Vector3 local) => System.Numerics.Vector3.Transform(local, node.LocalToWorldMatrix).Y;

    /// <summary>
    /// The base goes first, so the generated garment models are still there while the role and host
    /// are shut down.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _models.Dispose();
    }
}
