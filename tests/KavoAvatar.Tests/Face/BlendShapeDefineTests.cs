/*
 * Pins the shared table of expression coefficient names, whose positions are the indices into an
 * expression frame. One test checks the table's size, order and lookup, and the other compares it
 * with the content generator's separate list, so a change to either list alone fails here.
 */
using Kavo.Content.Face;

namespace KavoAvatar.Tests.Face;

public sealed class BlendShapeDefineTests
{
    [Fact]
    public void The_names_are_52_distinct_coefficients_in_byte_wise_order_with_the_landmarks_others_read()
    {
        var names = BlendShapeDefine.EXPRESSION_NAMES;

        Assert.Equal(BlendShapeDefine.EXPRESSION_NUM, names.Count);
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // Ordinal order puts capitals before small letters, whatever the culture of the machine. A
        // renamed or inserted entry shifts the later indices, which the fixed pairs below catch.
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Equal(
            [(0, "browDown_L"), (8, "eyeBlink_L"), (9, "eyeBlink_R"), (22, "jawForward"), (24, "jawOpen"), (26, "mouthClose"),
             (43, "mouthSmile_L"), (44, "mouthSmile_R"), (51, "tongueOut")],
            new[] { 0, 8, 9, 22, 24, 26, 43, 44, 51 }.Select(k => (k, names[k])));
        Assert.Equal(24, BlendShapeDefine.IndexOf("jawOpen"));
        Assert.Equal(-1, BlendShapeDefine.IndexOf("jawopen"));
    }

    // The content generator depends on the engine only, so it keeps a list of its own: the two must agree.
    [Fact]
    public void The_content_generator_names_its_blend_shapes_with_the_same_list()
    {
        Assert.Equal(BlendShapeDefine.EXPRESSION_NUM, ExpressionNames.Count);
        Assert.Equal(BlendShapeDefine.EXPRESSION_NAMES, ExpressionNames.All);
    }
}
