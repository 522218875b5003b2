/*
 * Keeps a table of 32 layer slots, some filled at construction and each replaceable through
 * Define, and scans it to turn names into slot numbers or bit masks.
 */
namespace IronClash.Platform.Core;

/// <summary>Project layer names (0 to 31). Unknown names give -1.</summary>
public sealed class LayerNames
{
    private readonly string?[] _names = new string?[32];

    public LayerNames()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        _names[8] = "Radar";
        _names[9] = "Invisible";
        _names[10] = "Player";
        _names[11] = "Enemy";
        _names[12] = "Ground";
        _names[13] = "Pickup";
    }

    public void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name;
    }

    public int NameToLayer(string name)
    {
        // The match is case-sensitive, and if two slots share a name the lowest wins.
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => layer is >= 0 and <= 31 ? _names[layer] : null;

    /// <summary>Bit mask of the named layers (unknown names are skipped).</summary>
    public int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // An int shift uses only the low five bits of its count, so -1 would set bit 31. "UI"
            // and "Enemy" give 32 | 2048 = 2080.
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
