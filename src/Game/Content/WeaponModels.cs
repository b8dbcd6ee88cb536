using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// The gun models on the car roof, one per Weapon level from 2 up. Each has a base and a turret that
/// turns to aim, with two muzzles on the turret; higher levels get longer, darker barrels.
/// </summary>
public static class WeaponModels
{
    private static readonly Material Mount = new("Gun mount", Color.FromHex(0x3A3D42));

    /// <summary>Builds the models under <paramref name="parent"/> (inactive), for levels 2..<paramref name="maxLevel"/>.</summary>
    public static List<GameObject> Build(GameObject parent, int maxLevel)
    {
        var models = new List<GameObject>();
        for (int level = 2; level <= maxLevel; level++) models.Add(BuildModel(parent, level));
        return models;
    }

    private static GameObject BuildModel(GameObject parent, int level)
    {
        var engine = parent.Engine;
        int step = level - 2;
        var barrel = new Material("Gun barrel " + level, Color.Lerp(Color.FromHex(0x9AA0A6), Color.FromHex(0x202226), Math.Min(1f, step / 4f)));
        var model = new GameObject(engine, "Weapon" + level, parent.Transform);
        model.AddComponent<MeshRenderer>(r => { r.Material = Mount; r.Size = new Vector3(0.5f, 0.15f, 0.5f); r.Offset = new Vector3(0f, 0.075f, 0f); });

        var turret = new GameObject(engine, "Turret", model.Transform);
        turret.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        turret.Transform.LocalEulerAngles = new Vector3(1f, 1f, 1f);
        turret.AddComponent<MeshRenderer>(r => { r.Material = Mount; r.Size = new Vector3(0.4f, 0.22f, 0.45f); });

        float length = 0.5f + 0.15f * step;
        var info = model.AddComponent<WeaponInfo>();
        foreach (var (name, x) in new[] { ("MuzzleL", -0.12f), ("MuzzleR", 0.12f) })
        {
            var barrelObject = new GameObject(engine, name + "Barrel", turret.Transform);
            barrelObject.Transform.LocalPosition = new Vector3(x, 0.02f, length * 0.5f);
            barrelObject.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Material = barrel; r.Size = new Vector3(0.07f, 0.07f, length); });
            var muzzle = new GameObject(engine, name, turret.Transform);
            muzzle.Transform.LocalPosition = new Vector3(x, 0.02f, length);
            info.bulletSpawnPoints.Add(muzzle);
        }
        model.SetActive(false);
        return model;
    }
}
