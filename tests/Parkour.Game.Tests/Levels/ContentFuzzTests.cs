using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Tests.Shared;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// Seeded damage to the shipped scenes and templates (<see cref="JsonMutator"/>), each played a moment: whatever
/// the damage, the game never ends and no error is a failure of the code caught on the way (those name a class,
/// not the file). A failing seed is named, and replays alone.
/// </summary>
internal static class ContentFuzz
{
    public const int SeedsPerBatch = 10;
    public static TheoryData<int> Batches(int cases) => new(Enumerable.Range(0, cases / SeedsPerBatch));

    public static readonly string[] Levels = ShippedContent.SceneNames().Where(n => n.StartsWith('W')).ToArray();
    public static readonly string[] Templates = ShippedContent.TemplatePaths().ToArray();

    /// <summary>Damages one file of the copy with the seed, plays, and puts the file back.</summary>
    public static void Damaged(ContentCopy content, string relative, int seed, string level, string? template)
    {
        string file = Path.Combine(content.Root, relative);
        byte[] whole = File.ReadAllBytes(file);
        File.WriteAllBytes(file, JsonMutator.Mutate(whole, seed));
        try
        {
            var run = new GameFlowRun(null, content.Root);
            run.Boot(level);
            if (template != null) run.Runtime.Instantiate(template, new Vec3(5f, 3f, 0f), Quat.identity);
            run.Run(10);
            foreach (string error in run.Log.Errors)
                Assert.False(error.Contains(" failed: ", StringComparison.Ordinal), $"{relative}, seed {seed}: {error}");
        }
        finally
        {
            File.WriteAllBytes(file, whole);
        }
    }
}

/// <summary>Scene seeds, in two halves that run side by side.</summary>
public abstract class SceneFuzz(int firstBatch) : IDisposable
{
    private readonly ContentCopy m_Content = new();

    public void Dispose() => m_Content.Dispose();

    protected void Batch(int batch)
    {
        batch += firstBatch;
        for (int seed = batch * ContentFuzz.SeedsPerBatch; seed < (batch + 1) * ContentFuzz.SeedsPerBatch; seed++)
        {
            string level = ContentFuzz.Levels[seed % ContentFuzz.Levels.Length];
            ContentFuzz.Damaged(m_Content, Path.Combine("scenes", level + ".json"), seed, level, template: null);
        }
    }
}

/// <summary>Template seeds, each template made in a level, in two halves that run side by side.</summary>
public abstract class TemplateFuzz(int firstBatch) : IDisposable
{
    private readonly ContentCopy m_Content = new();

    public void Dispose() => m_Content.Dispose();

    protected void Batch(int batch)
    {
        batch += firstBatch;
        for (int seed = batch * ContentFuzz.SeedsPerBatch; seed < (batch + 1) * ContentFuzz.SeedsPerBatch; seed++)
        {
            string template = ContentFuzz.Templates[seed * 7 % ContentFuzz.Templates.Length];
            ContentFuzz.Damaged(m_Content, Path.Combine("templates", template + ".json"), 100_000 + seed, "W1L1", template);
        }
    }
}

public sealed class SceneFuzzTests() : SceneFuzz(0)
{
    public static TheoryData<int> Batches => ContentFuzz.Batches(80);

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_damaged_scene_is_an_error_naming_it_or_it_plays(int batch) => Batch(batch);
}

public sealed class MoreSceneFuzzTests() : SceneFuzz(8)
{
    public static TheoryData<int> Batches => ContentFuzz.Batches(80);

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_damaged_scene_is_an_error_naming_it_or_it_plays(int batch) => Batch(batch);
}

public sealed class TemplateFuzzTests() : TemplateFuzz(0)
{
    public static TheoryData<int> Batches => ContentFuzz.Batches(80);

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_damaged_template_is_an_error_naming_it_or_it_is_made(int batch) => Batch(batch);
}

public sealed class MoreTemplateFuzzTests() : TemplateFuzz(8)
{
    public static TheoryData<int> Batches => ContentFuzz.Batches(80);

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_damaged_template_is_an_error_naming_it_or_it_is_made(int batch) => Batch(batch);
}

/// <summary>A level of the player's own (in the data folder's "levels"), made from a damaged shipped level.</summary>
public sealed class CustomLevelFuzzTests : IDisposable
{
    private readonly string m_Levels = Directory.CreateTempSubdirectory("parkour-levels-").FullName;

    public void Dispose() => Directory.Delete(m_Levels, recursive: true);

    public static TheoryData<int> Batches => ContentFuzz.Batches(60);

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_damaged_level_of_ones_own_is_an_error_naming_it_or_it_plays(int batch)
    {
        for (int seed = batch * ContentFuzz.SeedsPerBatch; seed < (batch + 1) * ContentFuzz.SeedsPerBatch; seed++)
        {
            string level = ContentFuzz.Levels[seed % ContentFuzz.Levels.Length];
            byte[] shipped = File.ReadAllBytes(Path.Combine(ShippedContent.Root, "scenes", level + ".json"));
            File.WriteAllBytes(Path.Combine(m_Levels, "Mine.json"), JsonMutator.Mutate(shipped, 200_000 + seed));
            var run = new GameFlowRun(null);
            ContentLibrary game = ParkourGame.OpenContent(run.Runtime, ShippedContent.Root);
            run.Runtime.Resources.AddSource(new CustomLevels(m_Levels, game, Parkour.Game.GameFlow.SceneNames.IsReservedName));
            run.Boot("Mine");
            run.Run(10);
            foreach (string error in run.Log.Errors)
                Assert.False(error.Contains(" failed: ", StringComparison.Ordinal), $"levels/Mine.json from {level}, seed {200_000 + seed}: {error}");
        }
    }
}
