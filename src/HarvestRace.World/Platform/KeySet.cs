namespace HarvestRace.World.Platform;

/// <summary>A set of keys as two 64-bit masks: every key the platform names has a value below 128.</summary>
public readonly record struct KeySet(ulong Low, ulong High)
{
    public const int Capacity = 128;

    public bool Contains(Key key)
    {
        var k = (int)key;
        if (k is < 0 or >= Capacity) return false;
        return k < 64 ? (Low & (1UL << k)) != 0 : (High & (1UL << (k - 64))) != 0;
    }

    public KeySet With(Key key)
    {
        var k = (int)key;
        if (k is < 0 or >= Capacity) return this;
        return k < 64 ? this with { Low = Low | (1UL << k) } : this with { High = High | (1UL << (k - 64)) };
    }

    public bool IsEmpty => Low == 0 && High == 0;
}
