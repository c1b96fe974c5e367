/*
 * Boots a copy of the shipped content with one piece of text replaced, and checks that the mistake
 * is logged as errors while a scene stays active. Each row of Mistakes gives the scene to boot,
 * the file to edit, the text to swap and the message fragments to expect. The test edits the copy,
 * plays two seconds and searches the joined errors. xUnit creates the class anew for each row, so
 * one mistake does not carry over into the next.
 */
namespace Parkour.Game.Tests.Levels;

/// <summary>
/// Mistakes a player can make in the shipped files that once ended the game (a stack overflow, a list changed
/// while walked, a null deep in a look): each is an error naming the file, and the game goes on.
/// </summary>
public sealed class HostileContentTests : IDisposable
{
    /// <summary>
    /// Edits go to this copy, so the shipped files stay as they are for other tests.
    /// </summary>
    private readonly ContentCopy m_Content = new();

    public void Dispose() => m_Content.Dispose();

    /// <summary>
    /// Each entry of Expected must occur somewhere in the joined errors, in no set order. An entry
    /// may stop short of a part that can vary, as the one ending in "m_AbilitySlots[" does before
    /// the slot's index.
    /// </summary>
    public sealed record Mistake(string Why, string Scene, string File, string Find, string Replace, string[] Expected)
    {
        /// <summary>
        /// xUnit uses this text to show the argument, so a failing row is listed by its reason and
        /// not by all its fields.
        /// </summary>
        public override string ToString() => Why;
    }

    /// <summary>
    /// The first row closes a loop: the tracker makes Characters/Tovik, which makes
    /// Modules/DoubleJump, which holds the tracker. In the last row 1e38 still fits a float, but
    /// its square, needed for the length, is far past the float maximum of about 3.4e38 and becomes
    /// infinity.
    /// </summary>
    public static TheoryData<Mistake> Mistakes => new()
    {
        new("a camera tracker in a module template makes the runner inside the runner",
            "W1L1", "templates/Modules/DoubleJump.json", "{ \"components\": [", "{ \"components\": [ { \"type\": \"BasicCameraTracker\" },",
            ["content/templates/Modules/DoubleJump.json: creating it makes 'Characters/Tovik' again, which is still being made (Characters/Tovik > Modules/DoubleJump > Characters/Tovik)"]),
        new("a camera tracker in a look template",
            "W1L1", "templates/Characters/Looks/Tovik.json", "\"instance\": \"Characters/Body\",",
            "\"instance\": \"Characters/Body\", \"components\": [ { \"type\": \"BasicCameraTracker\" } ],",
            ["content/templates/Characters/Looks/Tovik.json: creating it makes 'Characters/Tovik' again"]),
        new("a module template carrying something else",
            "W1L1", "templates/Modules/DoubleJump.json", "", "{ \"components\": [ { \"type\": \"Rigidbody\", \"IsKinematic\": true } ] }",
            ["Ability template Modules/DoubleJump carries no ability module",
             "content/templates/Modules/DoubleJump.json: no component on its root derives from AbilityModule (used at content/templates/Characters/Abilities.json: AbilityOrder.m_AbilitySlots["]),
        new("a controller whose collider is not named",
            "W1L1", "templates/Characters/Tovik.json", "{ \"type\": \"GroundedCharacterController\", \"m_ControlledCollider\": \"/\",", "{ \"type\": \"GroundedCharacterController\",",
            ["Controlled collider not set up", "content/templates/Characters/Tovik.json: 'Tovik' (GroundedCharacterController).m_ControlledCollider: not set"]),
        new("a null among a look's parts",
            "W1L1", "templates/Characters/Looks/Tovik.json", "\"m_Parts\": [\"Eye\"]", "\"m_Parts\": [\"Eye\", null]",
            ["content/templates/Characters/Looks/Tovik.json: overrides 'RunnerLook' (RunnerLook).m_Paints[1].m_Parts[1]: a list entry cannot be null"]),
        new("a hinge axis no float can measure",
            "W2L4", "templates/LevelObjects/Hazards/WreckingBall.json", "\"Axis\": [0, 0, 1]", "\"Axis\": [0, 0, 1e38]",
            ["content/templates/LevelObjects/Hazards/WreckingBall.json: ", "Axis: 1e38 is past the limit of 1000000"]),
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_that_once_crashed_is_an_error_naming_the_file_and_the_game_goes_on(Mistake m)
    {
        // Comes before the run is made, so that whatever the run reads from the copy already has
        // the mistake in it.
        m_Content.Edit(m.File, m.Find, m.Replace);
        var run = new GameFlowRun(null, m_Content.Root);
        run.Boot(m.Scene);
        // Playing on after the boot also brings out mistakes that show only once objects start and
        // update.
        run.RunSeconds(2f);

        string errors = string.Join("\n", run.Log.Errors);
        foreach (string expected in m.Expected) Assert.True(errors.Contains(expected, StringComparison.Ordinal), $"no \"{expected}\" in:\n{errors}");
        // Nothing the runtime had to catch: every line is a content error or a fixed text.
        Assert.DoesNotContain("Exception", errors);
        Assert.DoesNotContain(" failed:", errors);
        Assert.NotNull(run.Runtime.Scenes.ActiveSceneName);
    }
}
