namespace Korvane.Engine.UI;

/// <summary>
/// What the player draws of the user interface, in order (first drawn first, on top last): root
/// canvases by sorting order, and inside each canvas its elements in hierarchy pre-order. Building it
/// brings the canvases up to date first, so it reflects the end of the frame.
/// </summary>
public static class UIRenderList
{
    public static List<UIDrawCommand> Build()
    {
        var commands = new List<UIDrawCommand>();
        Build(commands);
        return commands;
    }

    public static void Build(List<UIDrawCommand> into)
    {
        into.Clear();
        Canvas.ForceUpdateCanvases();
        var graphics = new List<Graphic>();
        foreach (var canvas in Canvas.RootCanvasesInDrawOrder())
        {
            graphics.Clear();
            UITree.CollectGraphics(canvas.Transform, graphics);
            foreach (var g in graphics)
            {
                if (g.GameObject.GetComponent<Mask>() is { ShowMaskGraphic: false }) continue;
                var clip = RectMask2D.ClipRectOf(g.GameObject);
                if (clip is { Width: <= 0f } or { Height: <= 0f }) continue;
                try
                {
                    g.PopulateDrawCommands(into, clip);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, g);
                }
            }
        }
    }
}
