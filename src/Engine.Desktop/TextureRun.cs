namespace Flagfall.Engine.Desktop;

/// <summary>Consecutive quads of the draw batch that sample one texture: one draw call.</summary>
internal readonly record struct TextureRun(uint Texture, int FirstQuad);
