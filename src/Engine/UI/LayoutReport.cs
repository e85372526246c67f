using System.Numerics;
using System.Text.Json;

namespace Flagfall.Engine;

/// <summary>What a frame shows, laid out: the screen rectangle of every sprite in the main camera's view and of every
/// UI graphic drawn, in draw order, written as JSON so that a tool or a test can check a layout without guessing it
/// from pixels.</summary>
/// <remarks>
/// <para>Rectangles are in view pixels, origin at the top left and y down, as a screenshot of the view has them. Each
/// item carries its object's path (names from the root, joined by '/'), its kind ("sprite", "image" or "text"), its
/// colour as drawn, and for UI graphics the path of the control (button, switch) it belongs to, if any; a text also
/// carries its content, its font size in view pixels and whether lines of it are cut off for want of height. Texts
/// placed in the world (a camp's count) are reported as texts too, their rectangle measured with the UI's font.</para>
/// <para>Fully transparent graphics are left out. Main thread only, between steps.</para>
/// </remarks>
public static class LayoutReport
{
    /// <summary>Writes the report of what <paramref name="runtime"/> shows now to <paramref name="path"/>.</summary>
    public static void Write(Runtime runtime, string path)
    {
        using var stream = File.Create(path);
        Write(runtime, stream);
    }

    /// <summary>Writes the report of what <paramref name="runtime"/> shows now to <paramref name="stream"/>.</summary>
    public static void Write(Runtime runtime, Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("width", runtime.Screen.Width);
        json.WriteNumber("height", runtime.Screen.Height);
        json.WriteStartArray("items");
        WriteSprites(runtime, json);
        WriteUi(runtime, json);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteSprites(Runtime runtime, Utf8JsonWriter json)
    {
        var camera = Camera.MainOf(runtime);
        if (camera is null) return;
        var measurer = UIRegistry.Of(runtime).TextMeasurer;
        foreach (var renderer in RenderRegistry.Of(runtime).GetDrawOrder())
        {
            if (renderer is WorldText text)
            {
                WriteWorldText(runtime, json, camera, measurer, text);
                continue;
            }
            if (renderer is not SpriteRenderer sprite || !sprite.IsActiveAndEnabled || sprite.Color.A <= 0f) continue;
            if (!sprite.TryGetScreenRect(camera, out var box)) continue;
            if (box.X + box.Width < 0 || box.Y + box.Height < 0 || box.X > runtime.Screen.Width || box.Y > runtime.Screen.Height) continue;
            Item(json, sprite.SceneObject, "sprite", box, sprite.Color);
            json.WriteEndObject();
        }
    }

    // A world text as the host draws it: its font size is its line height, centred on its anchor as one block of lines.
    private static void WriteWorldText(Runtime runtime, Utf8JsonWriter json, Camera camera, ITextMeasurer measurer, WorldText text)
    {
        var content = text.Content;
        if (!text.IsActiveAndEnabled || text.Color.A <= 0f || content.Length == 0) return;
        var linePixels = text.WorldFontSize * camera.PixelsPerUnit;
        var lines = content.Split('\n');
        var width = 0f;
        foreach (var line in lines) width = MathF.Max(width, measurer.MeasureWidth(line, linePixels, text.Bold));
        var anchor = camera.WorldToScreen(text.WorldPosition);
        var align = text.Alignment switch
        {
            WorldTextAlignment.Left => 0f,
            WorldTextAlignment.Right => 1f,
            _ => 0.5f,
        };
        var height = lines.Length * linePixels;
        var rect = new Rect(anchor.X - align * width, anchor.Y - height * 0.5f, width, height);
        if (rect.XMax < 0 || rect.YMax < 0 || rect.X > runtime.Screen.Width || rect.Y > runtime.Screen.Height) return;
        Item(json, text.SceneObject, "text", rect, text.Color);
        json.WriteString("text", content);
        json.WriteNumber("fontPx", Round(linePixels));
        json.WriteBoolean("clipped", false);
        json.WriteEndObject();
    }

    private static void WriteUi(Runtime runtime, Utf8JsonWriter json)
    {
        var canvases = new List<Canvas>();
        UIRegistry.Of(runtime).GetDrawOrder(canvases);
        var items = new List<UIDrawItem>();
        foreach (var canvas in canvases)
        {
            CanvasWalk.CollectDrawItems(canvas, items);
            foreach (var item in items)
            {
                if (item.Color.A <= 0f) continue;
                var graphic = item.Graphic;
                var text = graphic as Text;
                Item(json, graphic.SceneObject, text is null ? "image" : "text", item.ScreenRect, item.Color);
                var control = graphic.SceneObject.GetComponentInParent<Selectable>();
                if (control is not null) json.WriteString("control", PathOf(control.SceneObject));
                if (text is not null)
                {
                    json.WriteString("text", text.Content);
                    json.WriteNumber("fontPx", Round(text.FontSize * item.Scale.Y));
                    // Lines a truncating text drops for want of height.
                    var box = graphic.RectTransform?.LocalRect.Height ?? 0f;
                    json.WriteBoolean("clipped", text.VerticalOverflow == VerticalWrapMode.Truncate && text.PreferredHeight > box + 0.01f);
                }
                json.WriteEndObject();
            }
            items.Clear();
        }
    }

    // Opens the item's object; the caller adds its own fields and closes it.
    private static void Item(Utf8JsonWriter json, SceneObject owner, string kind, Rect rect, Color color)
    {
        json.WriteStartObject();
        json.WriteString("path", PathOf(owner));
        json.WriteString("kind", kind);
        json.WriteStartArray("rect");
        json.WriteNumberValue(Round(rect.X));
        json.WriteNumberValue(Round(rect.Y));
        json.WriteNumberValue(Round(rect.Width));
        json.WriteNumberValue(Round(rect.Height));
        json.WriteEndArray();
        json.WriteStartArray("color");
        json.WriteNumberValue(Round(color.R));
        json.WriteNumberValue(Round(color.G));
        json.WriteNumberValue(Round(color.B));
        json.WriteNumberValue(Round(color.A));
        json.WriteEndArray();
    }

    /// <summary>The object's name after its ancestors', joined by '/'.</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 2) : 0;
}
