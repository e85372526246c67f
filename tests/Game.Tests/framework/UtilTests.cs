/*
 * Exercises the helpers in Util and the extension methods for sequences and tasks. Most tests that
 * touch engine objects, waits or random numbers open a Runtime first and dispose it at the end.
 * The haptic test goes through GameFixture instead, because it needs the Managers hub and a
 * recorder of played presets. Copying, enum parsing and the sums run without any runtime.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Framework;

public class UtilTests
{
    /// <summary>
    /// Has no behaviour; it only gives the typed FindChild a component to look for, so that objects
    /// with the same name can be told apart.
    /// </summary>
    private sealed class Marker : Component { }

    [Fact]
    public void WaitGet_shares_one_object_per_exact_duration()
    {
        using var rt = new Runtime();
        Assert.Same(Util.WaitGet(0.5f), Util.WaitGet(0.5f));
        // BitIncrement gives the very next float above 0.5, so a cache that rounded its key would
        // hand out the same object and fail here.
        Assert.NotSame(Util.WaitGet(0.5f), Util.WaitGet(MathF.BitIncrement(0.5f)));
        using var other = new Runtime();
        Assert.Equal(0.5f, Util.WaitGet(0.5f).Seconds);
    }

    [Fact]
    public void FindChild_searches_the_tree_or_only_the_direct_children()
    {
        using var rt = new Runtime();
        var root = new SceneObject("box");
        root.AddComponent<Marker>();
        // Two children share the name "item" and only the second carries a Marker: the typed
        // search must pass over the first, while the untyped one returns it.
        var plain = new SceneObject("item", root.Transform);
        var marked = new SceneObject("item", root.Transform);
        var m = marked.AddComponent<Marker>();
        var hidden = new SceneObject("deep", plain.Transform);
        var deep = hidden.AddComponent<Marker>();
        // Switching off the parent of "deep" makes the recursive lookups below prove that inactive
        // branches are searched too.
        plain.SetActive(false);

        // The recursive search counts the root itself as a match; the direct search looks only at
        // its children and returns null.
        Assert.Same(root.GetComponent<Marker>(), Util.FindChild<Marker>(root, "box", recursive: true));
        Assert.Null(Util.FindChild<Marker>(root, "box"));
        Assert.Same(m, Util.FindChild<Marker>(root, "item"));
        Assert.Same(deep, Util.FindChild<Marker>(root, "deep", recursive: true));
        Assert.Same(plain, Util.FindChild(root, "item"));
        Assert.Same(hidden, Util.FindChild(root, "deep", recursive: true));
        Assert.Null(Util.FindChild(root, "missing", recursive: true));
        Assert.Null(Util.FindChild(null, "x"));
    }

    /// <summary>
    /// The bounds are the whole numbers within middle ± range: 10 ± 2.5 spans 7.5 to 12.5, which
    /// leaves 8 to 12. A range of 0 leaves only the middle.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, 3, 10, 10)]
    [InlineData(10, 2.5f, 1, 8, 12)]
    [InlineData(-5, 40f, 2, -45, 35)]
    public void DistributionRandom_stays_inside_the_truncated_range(int middle, float range, int variance, int min, int max)
    {
        using var rt = new Runtime();
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = Util.DistributionRandom(middle, range, variance);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        Assert.Contains(middle, seen);
        if (range >= 2) Assert.True(seen.Count > 1);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void DistributionRandom_refuses_a_range_no_value_could_pass(float range)
    {
        using var rt = new Runtime();
        Assert.Throws<ArgumentException>(() => Util.DistributionRandom(10, range));
    }

    public sealed class Loadout
    {
        public string Name { get; set; } = "";
        public List<int> Levels { get; set; } = new();
        public Loadout? Self { get; set; }
        public int Count;
    }

    [Fact]
    public void DeepCopy_copies_through_a_safe_round_trip()
    {
        var original = new Loadout { Name = "a", Levels = [1, 2], Count = 3 };
        // The object points at itself, so the copy has to survive a cycle and end up pointing at
        // the copy, not at the original.
        original.Self = original;
        var copy = Util.DeepCopy(original)!;
        Assert.NotSame(original, copy);
        Assert.NotSame(original.Levels, copy.Levels);
        Assert.Equal(("a", 3), (copy.Name, copy.Count));
        Assert.Equal([1, 2], copy.Levels);
        Assert.Same(copy, copy.Self);
        Assert.Null(Util.DeepCopy<Loadout>(null));
    }

    [Fact]
    public void StringToEnum_takes_only_an_exact_member_name()
    {
        Assert.Equal(Define.SkillType.Income, Util.StringToEnum<Define.SkillType>("Income"));
        Assert.Throws<ArgumentException>(() => Util.StringToEnum<Define.SkillType>("income"));
        // Enum.Parse would accept numeric text, so this holds the helper to names alone.
        Assert.Throws<ArgumentException>(() => Util.StringToEnum<Define.SkillType>("2"));
    }

    [Fact]
    public void Haptic_plays_the_preset_of_its_power_only_when_the_switch_is_on()
    {
        using var game = new GameFixture(boot: false);
        Util.Haptic(2);
        Assert.Empty(game.Haptics.Played);
        Managers.Data.UseHaptic = true;
        // Powers 1, 2 and 3 give Light, Medium and Heavy; values outside that range, here 0 and 7,
        // fall back to Light.
        foreach (var power in new[] { 0, 1, 2, 3, 7 }) Util.Haptic(power);
        Assert.Equal([HapticStrength.Light, HapticStrength.Light, HapticStrength.Medium, HapticStrength.Heavy, HapticStrength.Light], game.Haptics.Played);
    }

    [Fact]
    public void Sums_and_averages_follow_their_element_type()
    {
        Assert.Equal(6, new[] { 1, 2, 3 }.Sum());
        Assert.Equal(2.5f, new[] { 2, 3 }.Average());
        // LINQ's own Average throws on an empty int sequence; this one returns NaN.
        Assert.True(float.IsNaN(Array.Empty<int>().Average()));
        Assert.Equal(1.5, new[] { 1.0, 2.0 }.Average());
    }

    [Fact]
    public void OnComplete_runs_after_the_task_and_a_failure_goes_to_the_log()
    {
        using var rt = new Runtime();
        var gate = new TaskCompletionSource<int>();
        var got = 0;
        gate.Task.OnComplete(v => got = v);
        Assert.Equal(0, got);
        gate.SetResult(7);
        rt.Step();
        Assert.Equal(7, got);

        var ran = false;
        // A failed task skips its callback, and the exception's text must turn up in the log after
        // a step.
        Task.FromException<int>(new InvalidOperationException("boom")).OnComplete(() => ran = true);
        rt.Step();
        Assert.False(ran);
        Assert.Contains(((CapturingLog)rt.Log).Messages, m => m.Contains("boom"));
    }
}
