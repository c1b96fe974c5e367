using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Engine.Core;
using Parkour.Tests.Shared;
using Raylib_cs;

namespace Parkour.Desktop.Tests;

/// <summary>
/// Seeded damage to the shipped binding table (<see cref="JsonMutator"/>): it is refused with one line naming the
/// file, or it works the controls, every key and pad button held at once, without a fault.
/// </summary>
public sealed class BindingsFuzzTests
{
    private static readonly byte[] s_Shipped = File.ReadAllBytes(Path.Combine(ContentFolder.Find(null)!, InputBindings.ContentPath));

    public static TheoryData<int> Batches => new(Enumerable.Range(0, 30));

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_damaged_binding_table_is_refused_by_name_or_drives_the_controls(int batch)
    {
        string root = Path.Combine(Directory.CreateTempSubdirectory("parkour-bindings-").FullName, "content");
        string file = Path.Combine(root, InputBindings.ContentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        try
        {
            for (int seed = batch * 10; seed < batch * 10 + 10; seed++) Play(file, root, seed);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    // As the game starts: a refused table is one line naming the file, and play goes on with the built-in one.
    private static void Play(string file, string root, int seed)
    {
        File.WriteAllBytes(file, JsonMutator.Mutate(s_Shipped, seed));
        InputBindings table = InputBindings.Load(root, out string? error);
        if (error != null) Assert.True(error.StartsWith("content/input/bindings.json", StringComparison.Ordinal), $"seed {seed}: {error}");
        var rt = new Runtime();
        var mixer = new ControlMixer(table);
        mixer.Add(new EveryInput());
        rt.Devices.Add(mixer);
        rt.Frame(1f / 60f);
    }

    private sealed class EveryInput : IControlSource
    {
        public void Read(Runtime runtime, ControlFrame frame)
        {
            foreach (KeyboardKey key in Enum.GetValues<KeyboardKey>()) if (key != KeyboardKey.Null) frame.HoldKey(key);
            foreach (PadButton button in Enum.GetValues<PadButton>()) frame.HoldPadButton(button);
        }
    }
}
