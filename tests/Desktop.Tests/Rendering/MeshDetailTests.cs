/*
 * Checks how the renderer chooses between Full, Coarse and Tiny meshes from a shape, its size, its
 * distance and the window's height. A table of cases and a walk away from the eye call MeshDetails
 * directly, turning a size into a radius with RoundRadius and handing it to Pick with the squared
 * distance and a pixel scale. The last test goes through DrawList.Collect on a real engine and
 * counts the instances per detail, so it also covers the way the scale and the eye's position
 * reach that choice.
 */
using System.Numerics;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Tests.Rendering;

public sealed class MeshDetailTests
{
    // A zombie's arm and head, a tree's crown and a lamp post as the level builds them.
    private static readonly Vector3 Arm = new(0.14f, 0.62f, 0.14f);
    private static readonly Vector3 Head = new(0.34f);
    private static readonly Vector3 Crown = new(3.6f, 3.3f, 3.6f);
    /// <summary>
    /// Flat-sided, so it has to stay Full at 150 m, where the round shapes of the table have
    /// already dropped.
    /// </summary>
    private static readonly Vector3 Wall = new(6f, 4f, 8f);

    public static TheoryData<string, MeshShape, Vector3, float, int, MeshDetail> Cases => new()
    {
        // what, shape, size, distance m, window height px, detail
        { "an arm beside the car", MeshShape.Capsule, Arm, 3f, 720, MeshDetail.Full },
        { "an arm ten metres ahead", MeshShape.Capsule, Arm, 10f, 720, MeshDetail.Coarse },
        { "an arm in the crowd further on", MeshShape.Capsule, Arm, 25f, 720, MeshDetail.Tiny },
        { "the same arm in a taller window", MeshShape.Capsule, Arm, 25f, 1080, MeshDetail.Coarse },
        { "a head at fifty metres", MeshShape.Sphere, Head, 50f, 720, MeshDetail.Tiny },
        { "the same head in a taller window", MeshShape.Sphere, Head, 50f, 1080, MeshDetail.Coarse },
        { "a crown near the road", MeshShape.Sphere, Crown, 20f, 720, MeshDetail.Full },
        { "a crown past the smooth range, however large", MeshShape.Sphere, Crown, 40f, 1080, MeshDetail.Coarse },
        { "a crown at the fog's end is never four-sided", MeshShape.Cone, Crown, 190f, 720, MeshDetail.Coarse },
        { "a box far off has no fewer vertices", MeshShape.Box, Wall, 150f, 720, MeshDetail.Full },
        { "nor has a plane", MeshShape.Plane, new Vector3(0.1f, 1f, 0.1f), 150f, 720, MeshDetail.Full },
        { "something at the eye", MeshShape.Capsule, Arm, 0f, 720, MeshDetail.Full },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_round_shape_gets_fewer_vertices_the_smaller_it_is_on_the_screen(string what, MeshShape shape, Vector3 size, float distance, int height, MeshDetail expected)
    {
        var scale = MeshDetails.PixelScale(height, 60f);
        // Pick takes the squared distance, hence distance * distance. Assert.True is used so that
        // a failure prints the row's description.
        Assert.True(expected == MeshDetails.Pick(shape, MeshDetails.RoundRadius(shape, size), distance * distance, scale), what);
    }

    [Fact]
    public void Detail_only_falls_with_distance()
    {
        // Walking away from an arm, a head and a crown: once coarser, never finer again (no flicker back and forth).
        foreach (var (shape, size) in new[] { (MeshShape.Capsule, Arm), (MeshShape.Sphere, Head), (MeshShape.Sphere, Crown) })
        {
            var last = MeshDetail.Full;
            // Steps of 0.25 are exact in a float, so the walk runs from 0.5 to 199.75 m without
            // drift.
            for (float d = 0.5f; d < 200f; d += 0.25f)
            {
                var detail = MeshDetails.Pick(shape, MeshDetails.RoundRadius(shape, size), d * d, MeshDetails.PixelScale(720, 60f));
                // The comparison relies on the enum's order: a coarser detail must have the larger
                // value.
                Assert.True(detail >= last, $"{shape} {size} at {d} m: {detail} after {last}");
                last = detail;
            }
            // By the end of the walk the arm and the head must have reached Tiny, while the crown
            // must have stopped short of it.
            Assert.Equal(MeshDetail.Tiny == last, size != Crown);
        }
    }

    [Fact]
    public void The_renderer_picks_the_detail_of_each_mesh_from_the_view_it_draws()
    {
        // One arm at each distance of the table, straight ahead of the eye.
        using var engine = new Engine();
        var skin = new Material("Skin", Color.Green);
        foreach (float z in new[] { 3f, 4f, 10f, 15f, 25f, 60f })
        {
            var go = new GameObject(engine, "Arm");
            go.Transform.Position = new Vector3(0, 0, z);
            go.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Capsule; r.Material = skin; r.Size = Arm; });
        }
        var view = new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.1f, 400f);
        var list = new DrawList();

        int[] Counts(int height)
        {
            // The scale has to be set before Collect, which sorts the instances into details. The
            // frustum keeps its 16:9 shape, so a change of height alters the detail and not what
            // is in view.
            list.PixelScale = MeshDetails.PixelScale(height, view.FieldOfViewY);
            list.Collect(engine, new Frustum(view.ViewProjection(16f / 9f)), view.Position);
            // Single also checks that six arms of one shape and material share one batch, whatever
            // their detail.
            var arms = list.Opaque.Single();
            return [arms.CountAt(MeshDetail.Full), arms.CountAt(MeshDetail.Coarse), arms.CountAt(MeshDetail.Tiny)];
        }

        Assert.Equal(new[] { 2, 2, 2 }, Counts(720));
        // The arm at 25 m is the one that changes: Tiny at 720 pixels, Coarse at 1080.
        Assert.Equal(new[] { 2, 3, 1 }, Counts(1080));
        // Six and not twelve after two collections: Collect starts its counts afresh.
        Assert.Equal(6, list.InstanceCount);
    }
}
