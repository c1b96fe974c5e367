using Parkour.Desktop.Input;
using Parkour.Engine.Core;
using Parkour.Game.GameFlow.Replays;
using Raylib_cs;

namespace Parkour.Desktop.Replays;

/// <summary>
/// Plays a replay's frames as the devices would have held them: what was held when its level loaded until the level
/// has loaded here too, then one recorded frame per frame, each lasting as long as it did.
/// </summary>
public sealed class ReplayInput : IControlSource
{
    private readonly Replay m_Replay;
    private bool m_LevelLoaded;
    private int m_Next;

    public ReplayInput(Replay replay, Runtime runtime)
    {
        m_Replay = replay;
        runtime.Scenes.SceneLoaded += scene => m_LevelLoaded |= scene == replay.Level;
        // The boot chooses the default skin; the replay's runner is chosen before its level is built.
        runtime.FrameEnded += () =>
        {
            if (!m_LevelLoaded && Parkour.Game.GameFlow.GameController.Of(runtime) is { } game) game.characterName = replay.Skin;
        };
    }

    /// <summary>How many recorded frames have been played.</summary>
    public int Played => m_Next;

    /// <summary>The replay's level has loaded and its frames are being played.</summary>
    public bool LevelLoaded => m_LevelLoaded;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => m_Next >= m_Replay.Tape.Count;

    /// <summary>The real seconds the next frame lasts: the recorded one's once the level plays.</summary>
    public float NextFrameSeconds(float otherwise) => m_LevelLoaded && !Finished ? m_Replay.Tape[m_Next].Delta : otherwise;

    public void Read(Runtime runtime, ControlFrame frame)
    {
        InputTape tape = m_Replay.Tape;
        TapeFrame f = m_LevelLoaded && m_Next < tape.Count ? tape[m_Next++] : m_LevelLoaded ? default : tape.Before;
        for (int i = 0; i < tape.Controls.Count; i++)
            if (f.IsHeld(i)) frame.HoldControl(tape.Controls[i]);
        for (int a = 0; a < InputTape.PadAxes; a++)
            if (f.Pad[a] != 0f) frame.MovePadAxis((GamepadAxis)a, f.Pad[a]);
    }
}
