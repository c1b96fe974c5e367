/*
 * Places two runners from character templates at the same position, on a floor and against a wall,
 * and records by name what their bodies touch. The expected lists are exact, so a contact with any
 * other named collider fails the test, and so does a missing floor or wall.
 */
using Parkour.Engine.Scene;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Collision;

/// <summary>Runners run through each other: two on one spot make no contact, while each still touches the level.</summary>
public class RunnerContactTests
{
    /// <summary>Names the colliders its object's body touched.</summary>
    private sealed class ContactNames : Component
    {
        /// <summary>
        /// A set, because contacts that last are reported again through OnCollisionStay; repeats
        /// collapse into one name.
        /// </summary>
        public readonly HashSet<string> Touched = new();
        protected override void OnCollisionEnter(Parkour.Engine.Physics.Collision c) => Touched.Add(c.collider.Name);
        protected override void OnCollisionStay(Parkour.Engine.Physics.Collision c) => Touched.Add(c.collider.Name);
    }

    [Theory]
    [InlineData("Characters/Bot", "Characters/Bot")]
    [InlineData("Characters/Tovik", "Characters/Bot")]
    public void Two_runners_on_one_spot_touch_the_floor_and_a_wall_but_not_each_other(string first, string second)
    {
        var level = new TemplateLevel();
        level.Box(-10f, -1f, 10f, 0f, "Floor");
        level.Box(0.25f, 0f, 2f, 4f, "Wall"); // against the runners' right side
        GameObject a = level.Runner(first, TemplateLevel.StandingAt(0f));
        GameObject b = level.Runner(second, TemplateLevel.StandingAt(0f));
        a.Name = "First";
        b.Name = "Second";
        ContactNames heardByA = a.AddComponent<ContactNames>();
        ContactNames heardByB = b.AddComponent<ContactNames>();

        level.Frames(20);

        // Sorted first, since a HashSet promises no order.
        Assert.Equal(["Floor", "Wall"], heardByA.Touched.Order());
        Assert.Equal(["Floor", "Wall"], heardByB.Touched.Order());
        // Equal positions show that neither runner pushed the other aside.
        Assert.Equal(a.Transform.Position, b.Transform.Position);
        Assert.Empty(level.Log.Errors);
    }
}
