/*
 * Plays W4L6 with its solution and compares, at the end of each frame, the runner's current module
 * with what its two audio sources are playing. Sample runs inside GameHost.Run through the
 * FrameEnded hook and only records into the captured sets and list; the sound assertions come
 * after the run. The closing checks on loopedModules and heard make sure the run really reached
 * the abilities, since an empty list of faults alone would prove little.
 */
using System.Globalization;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Engine.Audio;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Tests.Levels;

/// <summary>The last level of world 4 played by its solution: every lasting ability holds its loop exactly while it runs.</summary>
public class SolutionSoundTests
{
    /// <summary>
    /// These names must equal m_ModuleName and also occur, with the same case, in the path of the
    /// loop's clip.
    /// </summary>
    private static readonly HashSet<string> s_Looped = ["Jetpack", "Zipline", "WallSlide"];

    [Fact]
    public void Ridden_and_flown_abilities_loop_while_they_run_and_stop_when_they_end()
    {
        string work = Directory.CreateTempSubdirectory("parkour-sounds-").FullName;
        var heard = new HashSet<string>();
        var loopedModules = new HashSet<string>();
        var wrong = new List<string>();
        string previous = "";
        void Sample(Runtime runtime)
        {
            GameObject? player = PlayerLookup.FindHumanRunner(runtime);
            var manager = player?.GetComponent<AbilityModuleManager>();
            if (player == null || manager == null) return;
            // No current module gives the empty name, which is not in s_Looped, so the loop must
            // then be silent.
            string module = manager.GetCurrentModule()?.m_ModuleName ?? "";
            AudioSource loop = player.Transform.Find("Ability loop")!.GameObject.GetComponent<AudioSource>()!;
            AudioSource once = player.Transform.Find("Ability voice")!.GameObject.GetComponent<AudioSource>()!;
            if (once.IsPlaying) heard.Add(once.Clip!.Path);
            // the sounds follow the module a step behind: a frame where it changed may disagree
            if (module == previous)
            {
                bool shouldLoop = s_Looped.Contains(module);
                if (shouldLoop) loopedModules.Add(module);
                // Catches a loop that is missing, one that plays under a module without a loop,
                // and one that plays another module's clip.
                if (shouldLoop != loop.IsPlaying || (shouldLoop && !loop.Clip!.Path.Contains(module, StringComparison.Ordinal)))
                    wrong.Add(string.Create(CultureInfo.InvariantCulture, $"frame {runtime.Clock.FrameCount}: {module}, loop {(loop.IsPlaying ? loop.Clip!.Path : "off")}"));
            }
            previous = module;
        }
        try
        {
            string script = ShippedLevels.SolutionOf("W4L6");
            int exit = GameHost.Run([
                "--headless", "--scene", "W4L6", "--input-script", script, "--frames", "7200", "--until-end",
                "--data-dir", work, "--content", ShippedLevels.Root,
            ], runtime => runtime.FrameEnded += () => Sample(runtime), TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
        Assert.Empty(wrong);
        Assert.Contains("Jetpack", loopedModules);
        Assert.Contains("Zipline", loopedModules);
        foreach (string clip in new[] { "Sounds/Ladder.wav", "Sounds/Net.wav", "Sounds/WaterIn.wav", "Sounds/WaterOut.wav" })
            Assert.Contains(clip, heard);
    }
}
