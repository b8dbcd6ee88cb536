using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;

namespace Wreckway.Game.Combat;

/// <summary>
/// Owns the pools of short-lived objects (pop-up texts, bullets, particle bursts). Copies are made when
/// the scene starts and handed out with <see cref="Spawn(Pools.Types, Vector3?, Quaternion?, Transform?)"/>
/// and back with <see cref="Despawn"/>; a pool that runs dry grows by one copy and says so.
/// </summary>
public sealed class PoolManager : SingletonComponent<PoolManager>
{
    /// <summary>One pool: the template it copies, its starting size and the idle copies.</summary>
    [Serializable]
    public sealed class ObjectPool
    {
        public Template? prefab;
        public int maximumInstances;
        public Pools.Types poolType;
        public Dictionary<int, GameObject> passiveObjectsDictionary = new();
        public GameObject? pool;
        private GameObject? tempObject;
        internal Engine? engine;

        /// <summary>How many copies the pool starts with; it may grow past this.</summary>
        public int MaximumInstances => maximumInstances;

        public Pools.Types PoolType
        {
            get => poolType;
            set => poolType = value;
        }

        public void InitializePool() => InitializePool(null);

        /// <summary>Fills the pool up to its starting size, starting from the idle copies of <paramref name="kept"/> when given.</summary>
        internal void InitializePool(GameObject? kept)
        {
            passiveObjectsDictionary = new Dictionary<int, GameObject>(Math.Max(0, maximumInstances));
            if (kept is { IsAlive: true })
            {
                pool = kept;
                var copies = pool.Transform.Children;
                for (int i = 0; i < copies.Count; i++)
                {
                    var copy = copies[i].GameObject;
                    if (copy.IsAlive && !copy.ActiveSelf) passiveObjectsDictionary[copy.InstanceId] = copy;
                }
            }
            else
            {
                pool = new GameObject(engine!, "[" + Pools.GetTypeStr(poolType) + "]");
                pool.SurviveSceneLoads();
            }
            for (int i = passiveObjectsDictionary.Count; i < maximumInstances; i++) AddCopy();
        }

        public GameObject? GetNextObject()
        {
            if (passiveObjectsDictionary.Count == 0)
            {
                engine!.Log.Message(string.Format("PoolManager: {0} - passiveObjectsDictionary is empty. Instantiating new one.", Pools.GetTypeStr(poolType)));
                AddCopy();
            }
            foreach (var entry in passiveObjectsDictionary)
            {
                tempObject = entry.Value;
                passiveObjectsDictionary.Remove(entry.Key);
                return tempObject;
            }
            return null;
        }

        private void AddCopy()
        {
            if (prefab is null) throw new InvalidOperationException($"Pool {Pools.GetTypeStr(poolType)} has no template to copy.");
            // The copy wakes once here, so its components are set up before play rather than on its first spawn.
            var copy = engine!.Instantiate(prefab);
            copy.SetActive(false);
            copy.Transform.SetParent(pool!.Transform, keepWorldPose: true);
            passiveObjectsDictionary[copy.InstanceId] = copy;
        }
    }

    public List<ObjectPool> pools = new();

    protected override void OnCreate()
    {
        if (ClaimInstance())
        {
            // The last level's pools, where it left them, are taken over before any copy is made anew.
            var shelf = Engine.StateOf<EffectPoolShelf>();
            foreach (var entry in pools)
            {
                entry.engine = Engine;
                entry.InitializePool(entry.prefab is null ? null : shelf.Take(entry.prefab, entry.poolType));
            }
        }
        else Engine.Destroy(GameObject);
    }

    protected override void OnDestroyed()
    {
        if (!IsInstance) return;
        // The roots outlive scene loads: they wait on the engine's shelf for the next level's manager,
        // one per template and type, so they never pile up.
        var shelf = Engine.StateOf<EffectPoolShelf>();
        foreach (var entry in pools)
        {
            if (entry.pool is null) continue;
            if (entry.prefab is null) Engine.DestroyImmediate(entry.pool);
            else shelf.Keep(Engine, entry.prefab, entry.poolType, entry.pool);
        }
    }

    /// <summary>Takes a copy out of the pool, places it and activates it; null if there is no such pool.</summary>
    public GameObject? Spawn(Pools.Types poolType, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var pool = GetObjectPool(poolType);
        if (pool is null) return null;
        var obj = pool.GetNextObject();
        if (obj is null || !obj.IsAlive) return null;
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: true);
        if (position.HasValue) obj.Transform.Position = position.Value;
        if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
        obj.SetActive(true);
        return obj;
    }

    public GameObject? Spawn(Pools.Types poolType, Transform parent) => Spawn(poolType, null, null, parent);

    /// <summary>Spawns at a random point of the box between the two corners.</summary>
    public GameObject? Spawn(Pools.Types poolType, Vector3 minVector, Vector3 maxVector, Quaternion rotation)
    {
        var random = Engine.Random;
        float x = random.Range(minVector.X, maxVector.X);
        float y = random.Range(minVector.Y, maxVector.Y);
        float z = random.Range(minVector.Z, maxVector.Z);
        return Spawn(poolType, new Vector3(x, y, z), rotation, null);
    }

    /// <summary>Parks a copy in the pool of <paramref name="poolType"/> and deactivates it.</summary>
    public void Despawn(Pools.Types poolType, GameObject obj)
    {
        var pool = GetObjectPool(poolType);
        if (pool is null || pool.pool is null || !pool.pool.IsAlive)
        {
            // Nothing to park it in: hide it rather than leave it playing in the scene.
            Log.Warning($"PoolManager: no pool of type {poolType} to take back {obj.Name}.", obj);
            obj.SetActive(false);
            return;
        }
        obj.Transform.SetParent(pool.pool.Transform, keepWorldPose: true);
        pool.passiveObjectsDictionary.TryAdd(obj.InstanceId, obj);
        obj.SetActive(false);
    }

    public ObjectPool? GetObjectPool(Pools.Types poolType)
    {
        for (int i = 0; i < pools.Count; i++)
            if (pools[i].poolType == poolType) return pools[i];
        return null;
    }
}
