/*
 * Wraps an int in which bit n stands for layer n, and converts implicitly both ways so that it
 * fits the int mask parameters of the physics queries.
 */
namespace Brellin.Engine.Physics;

/// <summary>A set of the 32 physics layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask All => new(-1);

    public static LayerMask None => new(0);

    /// <summary>
    /// Layers 0 and 3 give 1 | 8 = 9; no layers give 0. Null or a layer outside 0 to 31 throws.
    /// </summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = 0;
        foreach (var layer in layers)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(layer);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
            mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    /// <summary>
    /// The range check matters because C# shifts an int by the count modulo 32, so layer 32 would
    /// otherwise test layer 0. Layer 31 is the sign bit, hence the comparison with != 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public int ToInt32() => Value;

    public static LayerMask FromInt32(int value) => new(value);
}
