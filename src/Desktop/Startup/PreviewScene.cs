/*
 * Fills an engine with a stand-alone demo scene laid out along +Z, with the road centred on X = 0
 * and its surface at Y = 0. Build is the entry point: it places ground, trees, posts, figures and
 * crates, then hands over to Car and Hud. Visible solids go through Shape, HUD items through
 * Element, and both return the new object so that callers can parent to it or add to it. Build
 * places the scenery from one seeded random sequence, so the order of its draws is part of the
 * layout. Once built, the car is moved frame by frame by its PreviewDrive component.
 */
using System.Numerics;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Desktop.Startup;

/// <summary>
/// A stretch of road with a car driving down it, roadside scenery and a crowd of figures: what the
/// window opens while there is no game scene to open.
/// </summary>
internal static class PreviewScene
{
    public const string Name = "Preview";
    public const float RoadLength = 400f;
    public const float RoadWidth = 10f;

    public static void Build(Engine engine)
    {
        // The fixed seed gives the same layout on each run. Draws are consumed in code order, so
        // adding or removing one shifts everything placed after it.
        var random = new Random(7);
        var grass = new Material("Grass", Color.FromHex(0x7BB45A)) { Texture = "grass", TextureScale = new Vector2(60, 60) };
        var road = new Material("Road", Color.White) { Texture = "road", TextureScale = new Vector2(1, RoadLength / 10f) };
        var finish = new Material("Finish", Color.White) { Texture = "finish", TextureScale = new Vector2(5, 1) };

        // The ground lies 0.02 below the road and the finish strip 0.01 above it. At equal heights
        // the overlapping planes would fight for the same depth and flicker.
        Shape(engine, "Ground", MeshShape.Plane, grass, new Vector3(0, -0.02f, RoadLength / 2 - 40), new Vector3(600, 1, 700));
        Shape(engine, "Road", MeshShape.Plane, road, new Vector3(0, 0, RoadLength / 2 - 20), new Vector3(RoadWidth, 1, RoadLength));
        Shape(engine, "Finish", MeshShape.Plane, finish, new Vector3(0, 0.01f, RoadLength - 40), new Vector3(RoadWidth, 1, 2));

        var trunk = new Material("Trunk", Color.FromHex(0x7A5230));
        var leaves = new[] { new Material("Leaves", Color.FromHex(0x3F8F3A)), new Material("Leaves2", Color.FromHex(0x5DA83E)) };
        var rock = new Material("Rock", Color.FromHex(0x9A9A92));
        for (float z = -20; z < RoadLength; z += 9f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // Trees stand 9 to 23 units from the centre line: half the road (5), a 4 unit
                // verge, then up to 14 at random. Changing RoadWidth moves them along with the
                // edge.
                float x = side * (RoadWidth / 2 + 4 + (float)random.NextDouble() * 14);
                float h = 2.5f + (float)random.NextDouble() * 2.5f;
                // Trunk and crown both scale from h, so trees of different height keep their
                // proportions. With h = 4 the trunk is centred at 1 and the cone at 3.8.
                Shape(engine, "Trunk", MeshShape.Cylinder, trunk, new Vector3(x, h * 0.25f, z), new Vector3(0.5f, h * 0.25f, 0.5f));
                Shape(engine, "Leaves", MeshShape.Cone, leaves[random.Next(2)], new Vector3(x, h * 0.5f + h * 0.45f, z), new Vector3(h * 0.9f, h * 0.9f, h * 0.9f));
                // About one tree in three gets a rock. The +2 is not mirrored by side, so
                // left-hand rocks land nearer the road, yet at X = -7 or beyond they still clear
                // its edge at -5.
                if (random.Next(3) == 0)
                    Shape(engine, "Rock", MeshShape.Sphere, rock, new Vector3(x + 2, 0.3f, z + 3), new Vector3(1.4f, 0.8f, 1.1f));
            }
        }

        var post = new Material("Post", Color.FromHex(0xEDEDED));
        var reflector = new Material("Reflector", Color.FromHex(0xFF5A2A)) { Unlit = true };
        for (float z = -20; z < RoadLength; z += 6f)
            for (int side = -1; side <= 1; side += 2)
            {
                // Centring the box at 0.45, half its 0.9 height, stands it on the ground. Posts
                // sit 0.7 outside the road edge, at X = ±5.7.
                Shape(engine, "Post", MeshShape.Box, post, new Vector3(side * (RoadWidth / 2 + 0.7f), 0.45f, z), new Vector3(0.15f, 0.9f, 0.15f));
                // Being 0.02 wider than the post puts the reflector's faces just outside the
                // post's, so they show instead of coinciding.
                Shape(engine, "Reflector", MeshShape.Box, reflector, new Vector3(side * (RoadWidth / 2 + 0.7f), 0.8f, z), new Vector3(0.17f, 0.12f, 0.17f));
            }

        var skins = new[] { Color.FromHex(0x8DBF6A), Color.FromHex(0x7FA85C), Color.FromHex(0xA3C77D) };
        var shirts = new[] { Color.FromHex(0xC0392B), Color.FromHex(0x2E86C1), Color.FromHex(0x8E44AD), Color.FromHex(0xD68910) };
        // Materials are made once per colour and shared, so the 60 figures use three skins and
        // four shirts between them.
        var skinMaterials = Array.ConvertAll(skins, c => new Material("Skin", c));
        var shirtMaterials = Array.ConvertAll(shirts, c => new Material("Shirt", c));
        for (int i = 0; i < 60; i++)
        {
            // X stays within 4 units of the centre, one unit inside each road edge, and Z runs
            // from 25 to 345. That leaves a clear stretch in front of the car's start at Z = 0.
            var p = new Vector3(((float)random.NextDouble() - 0.5f) * (RoadWidth - 2), 0, 25 + (float)random.NextDouble() * (RoadLength - 80));
            Figure(engine, p, skinMaterials[random.Next(skinMaterials.Length)], shirtMaterials[random.Next(shirtMaterials.Length)], (float)random.NextDouble() * 360f);
        }

        var crate = new Material("Crate", Color.FromHex(0xC68E4E));
        for (int i = 0; i < 12; i++)
        {
            // Only X is random. Z steps evenly from 30 to 316, and Y = 0.5 rests a unit cube on
            // the road.
            var p = new Vector3(((float)random.NextDouble() - 0.5f) * (RoadWidth - 2), 0.5f, 30 + i * 26f);
            Shape(engine, "Crate", MeshShape.Box, crate, p, Vector3.One);
        }

        Car(engine, new Vector3(0, 0, 0));
        Hud(engine);
    }

    private static GameObject Element(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(engine, name, parent);
        // The anchor is a fraction of the parent, with (1, 1) at the top right. Offsets at the
        // corners and edges therefore point inwards, such as (-40, -60) for the money box.
        go.AddComponent<RectTransform>(r => r.Place(anchor, size, offset));
        return go;
    }

    private static void Hud(Engine engine)
    {
        // Each item hangs under this canvas object, directly or through its panel. The texts and
        // fill amounts are fixed samples, not read from any game state.
        var root = new GameObject(engine, "Canvas");
        root.AddComponent<Canvas>();
        var outlined = new FontMaterial("Outlined") { OutlineColor = new Color(0.1f, 0.1f, 0.15f), OutlineWidth = 0.06f };

        var money = Element(engine, "Money", root.Transform, new Vector2(1, 1), new Vector2(300, 90), new Vector2(-40, -60));
        money.AddComponent<Image>(i => { i.Sprite = "pill"; i.Color = new Color(0, 0, 0, 0.45f); });
        var moneyText = Element(engine, "Amount", money.Transform, new Vector2(0.5f, 0.5f), new Vector2(300, 90), Vector2.Zero);
        moneyText.AddComponent<TextLabel>(t => { t.Text = "$ 1250"; t.FontSize = 54; t.Color = Color.FromHex(0xFFD54A); });

        var level = Element(engine, "Level", root.Transform, new Vector2(0.5f, 1), new Vector2(400, 90), new Vector2(0, -60));
        level.AddComponent<TextLabel>(t => { t.Text = "LEVEL 3"; t.FontSize = 64; t.FontMaterial = outlined; });

        var gauge = Element(engine, "Fuel", root.Transform, new Vector2(0.5f, 1), new Vector2(600, 44), new Vector2(0, -170));
        gauge.AddComponent<Image>(i => { i.Sprite = "pill"; i.Color = new Color(0, 0, 0, 0.5f); });
        // The fill is 12 smaller than the gauge in both directions and centred, which leaves a
        // dark rim of 6 all round.
        var fill = Element(engine, "FuelFill", gauge.Transform, new Vector2(0.5f, 0.5f), new Vector2(588, 32), Vector2.Zero);
        fill.AddComponent<Image>(i => { i.Sprite = "pill"; i.Color = Color.FromHex(0x4CD964); i.Filled = true; i.FillAmount = 0.7f; });

        var nitro = Element(engine, "Nitro", root.Transform, new Vector2(1, 0), new Vector2(200, 200), new Vector2(-70, 90));
        nitro.AddComponent<Image>(i => { i.Sprite = "circle"; i.Color = new Color(0, 0, 0, 0.45f); });
        nitro.AddComponent<Button>();
        var charge = Element(engine, "Charge", nitro.Transform, new Vector2(0.5f, 0.5f), new Vector2(180, 180), Vector2.Zero);
        charge.AddComponent<Image>(i => { i.Sprite = "circle"; i.Color = Color.FromHex(0x2FA8FF); i.Filled = true; i.FillDirection = FillDirection.Radial; i.FillAmount = 0.65f; });
        var label = Element(engine, "NitroText", nitro.Transform, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        label.AddComponent<TextLabel>(t => { t.Text = "NITRO"; t.FontSize = 40; t.FontMaterial = outlined; });

        var speed = Element(engine, "Speed", root.Transform, new Vector2(0, 0), new Vector2(300, 120), new Vector2(60, 80));
        speed.AddComponent<TextLabel>(t => { t.Text = "88 MPH"; t.FontSize = 60; t.Alignment = TextAlignment.Left; t.FontMaterial = outlined; });
    }

    /// <summary>
    /// Places a mesh object. The position is in world space without a parent and in the parent's
    /// space with one, while the scale is local either way. Rotation is left to the caller, who
    /// sets it on the returned object.
    /// </summary>
    private static GameObject Shape(Engine engine, string name, MeshShape shape, Material material, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        if (parent is null) go.Transform.Position = position; else go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
        return go;
    }

    /// <summary>
    /// One material shared by all figures, kept in a static field so that it also outlives a single
    /// Build.
    /// </summary>
    private static readonly Material Legs = new("Legs", Color.FromHex(0x34495E));

    /// <summary>
    /// Stands a figure on the point given as feet: the root sits there and the parts are stacked
    /// upwards in its local space, with the legs filling 0 to 0.9. Yaw is in degrees and is
    /// converted to radians here.
    /// </summary>
    private static void Figure(Engine engine, Vector3 feet, Material skin, Material shirt, float yaw)
    {
        var root = new GameObject(engine, "Figure");
        root.Transform.Position = feet;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Shape(engine, "Legs", MeshShape.Box, Legs, new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.9f, 0.3f), root.Transform);
        Shape(engine, "Body", MeshShape.Capsule, shirt, new Vector3(0, 1.25f, 0), new Vector3(0.6f, 0.4f, 0.4f), root.Transform);
        Shape(engine, "Head", MeshShape.Sphere, skin, new Vector3(0, 1.85f, 0), new Vector3(0.42f, 0.42f, 0.42f), root.Transform);
        // Turning by π/2.2, about 82 degrees around X, tips the arm's Y axis almost level towards
        // +Z, so the arms reach forwards whichever way the root faces.
        Shape(engine, "ArmL", MeshShape.Capsule, skin, new Vector3(-0.28f, 1.35f, 0.3f), new Vector3(0.16f, 0.3f, 0.16f), root.Transform)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2.2f);
        Shape(engine, "ArmR", MeshShape.Capsule, skin, new Vector3(0.28f, 1.35f, 0.3f), new Vector3(0.16f, 0.3f, 0.16f), root.Transform)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2.2f);
    }

    private static void Car(Engine engine, Vector3 position)
    {
        // The tag has to be in place for code that looks the car up by the view camera's constant.
        var car = new GameObject(engine, "Car") { Tag = ViewCameraTag };
        car.Transform.Position = position;
        car.AddComponent<PreviewDrive>();
        car.AddComponent<ShadowCaster>(c => { c.Size = new Vector2(2.6f, 4.8f); c.Oriented = true; });
        var paint = new Material("Paint", Color.FromHex(0xE8452C));
        var glass = new Material("Glass", Color.FromHex(0x1B2631, 0.85f));
        var tyre = new Material("Tyre", Color.FromHex(0x1C1C1C));
        var chrome = new Material("Chrome", Color.FromHex(0xD5D8DC));
        var lamp = new Material("Lamp", Color.FromHex(0xFFF3B0)) { Unlit = true };
        // The car's front is +Z: bumper and lamps sit there, the exhaust at the back, and
        // PreviewDrive moves it that way. The lamps at 2.11 stand slightly proud of the body's
        // face at 2.1.
        Shape(engine, "Body", MeshShape.Box, paint, new Vector3(0, 0.75f, 0), new Vector3(2f, 0.7f, 4.2f), car.Transform);
        Shape(engine, "Cabin", MeshShape.Box, glass, new Vector3(0, 1.35f, -0.3f), new Vector3(1.7f, 0.6f, 2.0f), car.Transform);
        Shape(engine, "Roof", MeshShape.Box, paint, new Vector3(0, 1.68f, -0.3f), new Vector3(1.72f, 0.08f, 2.02f), car.Transform);
        Shape(engine, "Bumper", MeshShape.Box, chrome, new Vector3(0, 0.5f, 2.15f), new Vector3(2.1f, 0.25f, 0.2f), car.Transform);
        Shape(engine, "LampL", MeshShape.Box, lamp, new Vector3(-0.7f, 0.85f, 2.11f), new Vector3(0.4f, 0.18f, 0.05f), car.Transform);
        Shape(engine, "LampR", MeshShape.Box, lamp, new Vector3(0.7f, 0.85f, 2.11f), new Vector3(0.4f, 0.18f, 0.05f), car.Transform);
        var exhaust = new GameObject(engine, "Exhaust", car.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0.6f, 0.45f, -2.2f);
        // Minus 72 degrees around X points the exhaust's Y axis backwards and a little upwards.
        exhaust.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2.5f);
        exhaust.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.Shape = ParticleShape.Cone;
            p.EmissionRate = 40;
            // At 40 particles a second living 1.1 seconds at most, about 44 are alive at once, so
            // this cap leaves headroom. Raising the rate or the lifetime past that needs a higher
            // cap.
            p.MaxParticles = 80;
            p.StartSpeed = new FloatRange(1f, 2f);
            p.StartLifetime = new FloatRange(0.6f, 1.1f);
            p.StartSize = new FloatRange(0.25f, 0.45f);
            p.EndSizeMultiplier = 3f;
            p.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.55f);
            p.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
        });
        foreach (var x in new[] { -1f, 1f })
        {
            var mark = new GameObject(engine, "TyreMark", car.Transform);
            // Lines up with the rear wheels at X = ±1, Z = -1.35. The 0.03 lift keeps the marks
            // clear of the road surface.
            mark.Transform.LocalPosition = new Vector3(x, 0.03f, -1.35f);
            mark.AddComponent<TrailRenderer>(t =>
            {
                t.Lifetime = 1.2f;
                t.StartWidth = 0.35f;
                t.EndWidth = 0.35f;
                t.StartColor = new Color(0.1f, 0.1f, 0.1f, 0.6f);
                t.EndColor = new Color(0.1f, 0.1f, 0.1f, 0f);
            });
        }
        foreach (var (x, z) in new[] { (-1f, 1.35f), (1f, 1.35f), (-1f, -1.35f), (1f, -1.35f) })
        {
            // The centre height of 0.42 is half the 0.84 diameter, so the wheels touch the road.
            // The middle scale value is the tyre's width, because the quarter turn below lays the
            // cylinder's Y axis along the axle.
            var wheel = Shape(engine, "Wheel", MeshShape.Cylinder, tyre, new Vector3(x, 0.42f, z), new Vector3(0.84f, 0.18f, 0.84f), car.Transform);
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
    }

    /// <summary>
    /// Inside this namespace, Rendering resolves to Wreckway.Desktop.Rendering. Aliasing the
    /// camera's constant keeps the two tags from drifting apart.
    /// </summary>
    private const string ViewCameraTag = Rendering.ViewCamera.PlayerTag;

    /// <summary>Rolls the preview car down the road and back to the start.</summary>
    private sealed class PreviewDrive : Component
    {
        protected override void OnUpdate()
        {
            var p = Transform.Position;
            p.Z += 14f * Time.DeltaTime;
            // X is computed from the clock, not accumulated, so the weave stays within 2.5 of the
            // centre and carries on smoothly when Z wraps.
            p.X = MathF.Sin(Time.Time * 0.6f) * 2.5f;
            // Wraps at Z = 340, short of the finish strip at 360. At 14 units a second a lap takes
            // about 24 seconds.
            if (p.Z > RoadLength - 60) p.Z = 0;
            Transform.Position = p;
            // The yaw follows the path: sideways speed is the derivative of X, cos(0.6t) · 0.6 ·
            // 2.5, divided by the forward speed of 14. It peaks near 0.107 radians, about 6
            // degrees, where slope and angle are nearly equal. The 0.6, 2.5 and 14 must match the
            // lines above, or the car appears to slide.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Cos(Time.Time * 0.6f) * 0.6f * 2.5f / 14f);
        }
    }
}
