/*
 * Reads garment packages with GarmentCatalog and checks which garments a body model is offered, in
 * what order, and which folders are passed over. The first test uses the generated content that
 * the class fixture shares; the second builds a small folder of its own and deletes it.
 */
using Kavo.Host.Overlay;

namespace Kavo.Host.Tests.Overlay;

/// <summary>The garments the Packages panel offers a body role, read from the sample content's packages.</summary>
public sealed class GarmentCatalogTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>
{
    [Theory]
    [InlineData("avatars/body/kavo_body_male.bundle/Body.glb", "cloth_bottom cloth_shoes cloth_tanktop cloth_top")]
    [InlineData("avatars/body/kavo_body_female.bundle/Body.glb", "cloth_bottom_female cloth_shoes cloth_tanktop_female cloth_top_female")]
    public void Each_body_is_offered_the_garments_made_for_it_by_slot(string model, string expected)
    {
        var catalog = GarmentCatalog.Read(Path.Combine(content.Directory, "packages"));

        var offered = catalog.For(Path.Combine(content.Directory, model));

        // Both sides are sorted, so this compares only the set of names; the order offered is
        // checked next.
        Assert.Equal(expected.Split(' ').Order(StringComparer.Ordinal), offered.Select(g => g.Name).Order(StringComparer.Ordinal));
        Assert.Equal(offered.OrderBy(g => g.Slot, StringComparer.Ordinal).Select(g => g.Slot), offered.Select(g => g.Slot));
        // A garment's slot can differ from its name: the tank top fills cloth_top, the slot its
        // name does not show. Single also fails on none or several.
        Assert.Equal("cloth_top", offered.Single(g => g.Name.StartsWith("cloth_tanktop")).Slot);
    }

    [Fact]
    public void A_description_that_does_not_parse_and_a_folder_without_one_are_left_out()
    {
        var folder = Directory.CreateTempSubdirectory("kavo-garments-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "broken"));
            File.WriteAllText(Path.Combine(folder, "broken", "package.json"), "{\"properties\": [");
            Directory.CreateDirectory(Path.Combine(folder, "empty"));
            Directory.CreateDirectory(Path.Combine(folder, "scarf"));
            File.WriteAllText(Path.Combine(folder, "scarf", "package.json"), "{\"properties\": [{\"property\": \"cloth_neck\", \"value\": \"x\"}]}");

            // Only "scarf" is left, named after its folder and with the property "cloth_neck" as
            // its slot.
            Assert.Equal([new GarmentCatalog.Garment(Path.Combine(folder, "scarf"), "scarf", "cloth_neck")], GarmentCatalog.Read(folder).Garments);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
