using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Presentation;

/// <summary>
/// The level camera. When the level is created it spawns the selected runner (and in races the countdown,
/// two bots, the joystick and the pause panel); during play it eases toward a point behind the player and
/// eases its orthographic size toward a target that trigger volumes along the course can change.
/// </summary>
public sealed class BasicCameraTracker : Component
{
    public const string CharacterTemplateFolder = "Characters/";
    public const string BotTemplate = "Characters/Bot";
    public const string PauseTemplate = "PauseInGameUI";
    public static readonly string[] RaceTemplates = ["CountDown", BotTemplate, BotTemplate, "Joystick"];

    public GameObject? m_Target;
    public float m_InterpolationFactor = 10f;
    public bool m_UseFixedUpdate;
    public float m_ZDistance = 10f;
    public float size;
    public float sizeStep;
    public float offsetStep;
    public Vec3 offset;
    public bool isRace;

    /// <summary>The human player's runner created by this camera.</summary>
    public GameObject? SpawnedPlayer { get; private set; }

    private Camera? m_Camera;

    protected override void Awake()
    {
        SpawnedPlayer = SpawnSelectedCharacter();
        isRace = SceneNames.IsRaceLevel(Runtime.Scenes.ActiveSceneName);
        if (isRace)
            foreach (string template in RaceTemplates)
                Runtime.Instantiate(template, Vec3.zero, Quat.identity);
        // Every level can be paused, not only races.
        Runtime.Instantiate(PauseTemplate, Vec3.zero, Quat.identity);
    }

    private GameObject? SpawnSelectedCharacter()
    {
        string key = GameController.Of(Runtime)?.characterName ?? "";
        if (key.Length == 0) key = PreferenceKeys.DefaultCharacter;
        if (key != PreferenceKeys.DefaultCharacter && Runtime.Resources.LoadTemplate(CharacterTemplateFolder + key) == null)
        {
            // A selected skin without a body still gets to play, as the default runner.
            Log.Error($"Character '{key}' has no template; playing as {PreferenceKeys.DefaultCharacter}");
            key = PreferenceKeys.DefaultCharacter;
        }
        string path = CharacterTemplateFolder + key;
        var problems = new LogCapture();
        Log.AddSink(problems);
        GameObject? runner;
        try { runner = Runtime.Instantiate(path, Vec3.zero, Quat.identity); }
        finally { Log.RemoveSink(problems); }
        if (runner == null)
        {
            // No level is played without its runner: back to the menu, which says why.
            string why = problems.Errors.FirstOrDefault() ?? $"Template '{path}' not found";
            Log.Error($"The level cannot start: its runner '{path}' could not be made");
            GameController.Of(Runtime)?.ReturnToMenuWithError(why);
        }
        return runner;
    }

    protected override void Start()
    {
        AudioManager music = GetComponent<AudioManager>() ?? GameObject.AddComponent<AudioManager>();
        music.Enabled = true;
        m_Camera = GetComponent<Camera>();
        // The runner this camera spawned is the player; bots carry the same tag, so never take the first tagged.
        GameObject? target = SpawnedPlayer.IsAlive() && SpawnedPlayer!.ActiveInHierarchy && SpawnedPlayer.CompareTag(PlayerLookup.PlayerTag)
            ? SpawnedPlayer
            : PlayerLookup.FindHumanRunner(Runtime);
        if (target != null)
        {
            m_Target = target;
            Vec3 behind = target.Transform.Position + new Vec3(0f, 0f, -m_ZDistance);
            Transform.Position += (behind - Transform.Position) * (m_InterpolationFactor * 0.1f);
        }

        // The view the player sees frames the runner's drawn body; this camera's own pose stays as followed here.
        if (GetComponent<CameraFraming>() == null) GameObject.AddComponent<CameraFraming>();

        SkyboxRotator sky = GetComponent<SkyboxRotator>() ?? GameObject.AddComponent<SkyboxRotator>();
        sky.ToggleSkyboxRotation();
        sky.RotationPerSecond = 2.2f;
    }

    public void setPlayer(GameObject g) => m_Target = g;

    protected override void FixedUpdate()
    {
        if (m_UseFixedUpdate) Interpolate(Clock.FixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (!m_UseFixedUpdate) Interpolate(Clock.DeltaTime);
    }

    public void Interpolate(float dt)
    {
        if (m_Camera != null)
            m_Camera.OrthographicSize = GameMath.MoveTowards(m_Camera.OrthographicSize, size, sizeStep);
        if (!m_Target.IsAlive()) return;
        Vec3 desired = m_Target!.Transform.Position + offset + new Vec3(0f, 0f, -m_ZDistance);
        Transform.Position += (desired - Transform.Position) * (m_InterpolationFactor * dt);
    }
}
