/*
 * Checks MakeUpBean.isValid against a table in which each row fills the four text fields and
 * states the expected answer.
 */
namespace KavoAvatar.Tests.Custom;

public sealed class MakeUpBeanTests
{
    /// <summary>
    /// mat_property needs id, matName and classify together, while prefab, material and script pass
    /// on the id alone. An empty or unlisted type fails even with the other fields filled.
    /// </summary>
    [Theory]
    [InlineData("mat_property", "_Color", "Hair", "color", true)]
    [InlineData("mat_property", "_Color", "Hair", "", false)]
    [InlineData("mat_property", "_Color", "", "color", false)]
    [InlineData("mat_property", "", "Hair", "color", false)]
    [InlineData("prefab", "Hair", "", "", true)]
    [InlineData("material", "Eyes", "", "", true)]
    [InlineData("script", "Beard", "", "", true)]
    [InlineData("script", "", "", "", false)]
    [InlineData("", "Hair", "Hair", "color", false)]
    [InlineData("sticker", "Hair", "Hair", "color", false)]
    public void A_description_is_valid_when_it_names_what_its_kind_needs(string type, string id, string matName, string classify, bool valid)
    {
        Assert.Equal(valid, new MakeUpBean { type = type, id = id, matName = matName, classify = classify }.isValid());
    }
}
