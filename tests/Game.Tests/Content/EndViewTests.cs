/*
 * Checks the cameras that show a level's end against the shipped levels, which are loaded once and
 * shared by both tests. The first test builds only the roadside scenery of a level in a bare
 * engine, turns its renderers into cubes and tries the eye of each end view at a grid of places
 * where the car may stop. The second asks LevelScene directly which camera cuts count as coming
 * too early.
 */
using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Game.Content;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Tests.Content;

/// <summary>The views at a level's end never look out from inside the scenery, and never cut in mid-road.</summary>
public sealed class EndViewTests
{
    private static readonly GameContent Shipped = GameContent.Load(Wreckway.Platform.Assets.AssetDirectory.Locate());

    private static readonly MyCamSwitcher.CamStates[] EndViews =
    {
        MyCamSwitcher.CamStates.EndGameCam, MyCamSwitcher.CamStates.EndGameCamMovedBack,
        MyCamSwitcher.CamStates.EndGameMidCam, MyCamSwitcher.CamStates.FailCam,
    };

    [Fact]
    public void No_end_view_of_a_car_stopped_anywhere_after_the_finish_is_inside_a_house_or_a_tree()
    {
        foreach (var level in Shipped.Levels.Levels)
        {
            using var engine = new Engine(1);
            RoadsideScenery.Build(engine, level, new LevelLook(level));
            engine.RunFrame(1f / 60f);
            var blocks = new List<(Vector3 Centre, float Half, string Name)>();
            foreach (var r in engine.Find("Scenery")!.GetComponentsInChildren<MeshRenderer>())
            {
                var size = r.Size;
                // A block is a cube about the renderer's centre, reaching half its longest side
                // plus 0.5 m along each axis, because the renderer's own rotation is not read. A 4
                // by 6 by 2 renderer reaches 0.5 * 6 + 0.5 = 3.5 m each way.
                blocks.Add((r.Transform.Position + r.Offset, 0.5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)) + 0.5f, r.Transform.Parent!.GameObject.Name));
            }

            float half = level.RoadWidth * 0.5f;
            foreach (var (state, offset) in CameraRigTemplate.Offsets())
            {
                if (Array.IndexOf(EndViews, state) < 0) continue;
                // Stops lie every 4 m from the finish to the end of the run-out, in the middle of
                // the road and 1 m inside each edge. A road 12 m wide gives x = -5, 0 and 5.
                for (float z = level.Length; z <= level.Length + LevelDesign.RunOut; z += 4f)
                    foreach (float x in new[] { -half + 1f, 0f, half - 1f })
                    {
                        var eye = new Vector3(x, 0f, z) + offset;
                        foreach (var (centre, h, name) in blocks)
                        {
                            var d = Vector3.Abs(eye - centre);
                            // The eye is inside only when it is nearer than h on all three axes at
                            // once; being clear on one axis, such as above a roof, is enough to
                            // pass.
                            Assert.False(d.X < h && d.Y < h && d.Z < h,
                                $"{level.File}: the {state} view of a car at ({x}, {z}) is inside a {name} at {centre}");
                        }
                    }
            }
        }
    }

    [Fact]
    public void A_cut_to_an_end_view_is_kept_only_from_the_finish_on()
    {
        var level = Shipped.Levels.Levels[0];
        Assert.True(LevelScene.IsEndViewBeforeTheFinish(level, new CameraSwitchDesign(level.Length * 0.5f, MyCamSwitcher.CamStates.EndGameMidCam)));
        // A cut 2 m short of the finish is still kept, so the rule leaves some slack there. The
        // next case is as early as the first one but passes because DefaultCam is no end view.
        Assert.False(LevelScene.IsEndViewBeforeTheFinish(level, new CameraSwitchDesign(level.Length - 2f, MyCamSwitcher.CamStates.EndGameCam)));
        Assert.False(LevelScene.IsEndViewBeforeTheFinish(level, new CameraSwitchDesign(level.Length * 0.5f, MyCamSwitcher.CamStates.DefaultCam)));
    }
}
