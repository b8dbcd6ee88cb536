namespace Wreckway.Platform.Core;

/// <summary>A set of physics layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);
    public bool Contains(int layer) => (Value & (1 << layer)) != 0;
    public static LayerMask Of(int layer) => new(1 << layer);
    public LayerMask With(int layer) => new(Value | (1 << layer));
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));
    public static implicit operator int(LayerMask mask) => mask.Value;
}

/// <summary>Names of the 32 layers. Layer 0 is "Default".</summary>
public sealed class LayerRegistry
{
    public const int Default = 0;
    private readonly string?[] _names = new string?[32];

    public LayerRegistry() => _names[Default] = "Default";

    /// <summary>Names a layer. A name belongs to one layer only, so lookups by name cannot be ambiguous.</summary>
    public void Define(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = IndexOf(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{name}' is already layer {existing}.", nameof(name));
        _names[layer] = name;
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's index; an unknown name is a programming error.</summary>
    public int this[string name]
    {
        get
        {
            int index = IndexOf(name);
            if (index < 0) throw new KeyNotFoundException($"No layer named '{name}'.");
            return index;
        }
    }

    public string? NameOf(int layer) => (uint)layer <= 31 ? _names[layer] : null;

    public LayerMask Mask(params string[] names)
    {
        int bits = 0;
        foreach (var n in names) bits |= 1 << this[n];
        return new LayerMask(bits);
    }
}
