using System.Text;
using Korvane.Engine;

namespace Korvane.Tests.Values;

/// <summary>A configuration asset class for the projects of these tests.</summary>
public sealed class GameSettings : ConfigurationAsset
{
    public int startLevel;
}

/// <summary>
/// A project folder in a temporary directory with one asset of each kind a value can hold (a material, an
/// image, a sound, a configuration asset), opened as the current project.
/// </summary>
internal sealed class ValueProject : IDisposable
{
    public ValueProject()
    {
        Root = Path.Combine(Path.GetTempPath(), "korvane-project-" + Guid.NewGuid().ToString("N"));
        Write("project.json", """{ "title": "Values", "scenes": ["Main"] }""");
        Write("scenes/Main.json", """{ "objects": [] }""");
        Write("assets/materials/Red.json", """{ "type": "Material", "color": "#FF0000" }""");
        Write("assets/settings/Game.json", """{ "type": "GameSettings", "startLevel": 2 }""");
        WriteBytes("assets/textures/icon.png", new Texture2D(2, 2).EncodeToPNG());
        WriteBytes("assets/sounds/beep.wav", Wav(800));
        Reopen();
    }

    public string Root { get; }

    /// <summary>Makes the folder the current project again, as a new run of the game would.</summary>
    public void Reopen() => Project.Open(Root);

    public void Write(string relative, string text) => WriteBytes(relative, Encoding.UTF8.GetBytes(text));

    private void WriteBytes(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private static byte[] Wav(int frames)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + frames * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return stream.ToArray();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
