using System.Collections.Immutable;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>A zombie's colours: skin, shirt and trousers.</summary>
public sealed record ZombieLook(string Name, Material Skin, Material Shirt, Material Trousers)
{
    internal static ZombieLook Make(string name, uint skin, uint shirt, uint trousers)
        => new(name, new Material(name + " skin", Color.FromHex(skin)), new Material(name + " shirt", Color.FromHex(shirt)), new Material(name + " trousers", Color.FromHex(trousers)));

    /// <summary>The looks a level cycles through; materials are shared so the renderer batches them.</summary>
    public static readonly ImmutableArray<ZombieLook> All =
    [
        Make("Green", 0x7FA35B, 0x8C2F2F, 0x3B3F5C),
        Make("Pale", 0xB8C4A0, 0x3F6E8C, 0x4A3B2A),
        Make("Grey", 0x8E9A86, 0xC8B040, 0x2E2E2E),
        Make("Rot", 0x6B7F3A, 0x5E4A7A, 0x51603C),
    ];

    public static readonly Material Blood = new("Blood", Color.FromHex(0x9E0B0B));

    /// <summary>The look with this name (as level files write it), or null.</summary>
    public static ZombieLook? Find(string name)
    {
        foreach (var look in All) if (string.Equals(look.Name, name, StringComparison.Ordinal)) return look;
        return null;
    }
}
