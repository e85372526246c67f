namespace Flagfall.Engine.Desktop;

/// <summary>Where a baked sprite lies: the texture and its corners in texture coordinates (v = 0 is the top row).</summary>
internal readonly record struct AtlasRegion(uint Texture, float U0, float V0, float U1, float V1);
