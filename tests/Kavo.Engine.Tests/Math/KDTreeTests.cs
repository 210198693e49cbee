/*
 * Checks KDTree.FindNearest against a plain linear search over seeded random points, so a failure
 * can be repeated. Both must return the same index, not just the same distance, which also fixes
 * the answer among ties.
 */
using System.Numerics;

namespace Kavo.Engine.Tests.Math;

public sealed class KDTreeTests
{
    private static int Linear(Vector3[] points, Vector3 query)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(points[i], query);
            // Strictly less keeps the lowest index among equal distances. NaN and infinite
            // distances never pass, so without a finite one the result stays -1.
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    private static Vector3[] Cloud(int count, int seed, float grid = 0f)
    {
        var random = new Random(seed);
        Vector3 Next() => new((float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 2f, (float)random.NextDouble() * 0.2f);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var p = Next();
            // On a coarse grid many points coincide and many queries sit exactly between two points.
            points[i] = grid > 0 ? new Vector3(MathF.Round(p.X / grid) * grid, MathF.Round(p.Y / grid) * grid, MathF.Round(p.Z / grid) * grid) : p;
        }
        return points;
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(7, 0f)]
    [InlineData(2000, 0f)]
    [InlineData(2000, 0.25f)]
    public void Answers_what_a_linear_search_answers_also_among_equally_near_points(int count, float grid)
    {
        var points = Cloud(count, seed: count, grid);
        var tree = KDTree.MakeFromPoints(points);
        // Half the grid size puts queries midway between points; the first 50 points query
        // themselves at distance zero, and the last query lies far outside the cloud.
        var queries = Cloud(500, seed: 99, grid: grid > 0 ? grid / 2 : 0f).Concat(points.Take(50)).Append(new Vector3(40, -3, 9));

        foreach (var query in queries) Assert.Equal(Linear(points, query), tree.FindNearest(query));
    }

    [Fact]
    public void The_tree_keeps_its_own_copy_of_the_points()
    {
        var points = new[] { Vector3.Zero, Vector3.One };
        var tree = KDTree.MakeFromPoints(points);
        points[0] = new Vector3(5);

        // Had the tree shared the array, point 0 would now lie at 5, 5, 5 and the answer would be
        // 1.
        Assert.Equal(0, tree.FindNearest(new Vector3(0.1f)));
    }

    [Fact]
    public void An_empty_tree_and_a_query_that_is_not_finite_answer_none_and_points_that_are_not_finite_are_never_nearest()
    {
        Assert.Equal(-1, KDTree.MakeFromPoints([]).FindNearest(Vector3.Zero));

        var tree = KDTree.MakeFromPoints([new Vector3(float.NaN, 0, 0), new Vector3(3, 0, 0), new Vector3(0, float.PositiveInfinity, 0)]);
        // Count leaves out points that are not finite, but the index found still refers to the
        // array passed in.
        Assert.Equal(1, tree.Count);
        Assert.Equal(1, tree.FindNearest(Vector3.Zero));
        Assert.Equal(-1, tree.FindNearest(new Vector3(float.NaN, 0, 0)));
    }
}
