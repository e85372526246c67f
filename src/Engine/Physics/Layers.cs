namespace Flagfall.Engine;

/// <summary>The fixed table of named physics layers and the masks built from them.</summary>
/// <remarks>A mask has bit <c>1 &lt;&lt; layer</c> set for every layer it lets through; -1 lets all through.</remarks>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Unit = 6;
    public const int Camp = 7;
    public const int Map = 8;

    /// <summary>How many layers there are (0..31).</summary>
    public const int Count = 32;

    private static readonly string[] _names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Unit] = "Unit";
        names[Camp] = "Camp";
        names[Map] = "Map";
        return names;
    }

    /// <summary>The layer with this exact name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>The mask of the named layers; names that are no layer are ignored.</summary>
    /// <remarks>Takes a span so that a call with literal names does not allocate.</remarks>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask of one layer; 0 for a layer outside 0..31.</summary>
    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;
}
