using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Short forms called on an object: components, UI events, buttons, task continuations, sums, positions,
/// alpha and particles.</summary>
public static partial class Extension
{
    public static T GetOrAddComponent<T>(this SceneObject go) where T : Component, new() => Util.GetOrAddComponent<T>(go);

    /// <summary>Runs <paramref name="action"/> once <paramref name="task"/> has completed; returns at once.</summary>
    /// <remarks>The continuation resumes where the runtime resumes awaited work (the main thread). A failed task does not
    /// run the action; its failure is reported to the runtime's log instead of reaching the caller.</remarks>
    public static void OnComplete<T>(this Task<T> task, Action action) => OnComplete(task, (T _) => action());

    public static void OnComplete<T>(this Task<T> task, Action<T> action)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) _ = Continue(task, action);
        else MainThreadTasks.Start(runtime, () => Continue(task, action));
    }

    /// <summary>Marks at the call site that the task's completion is not awaited.</summary>
    public static void Forget<T>(this Task<T> task) { }

    private static async Task Continue<T>(Task<T> task, Action<T> action)
    {
        var runtime = Runtime.CurrentOrNull;
        try
        {
            var result = await task;
            action(result);
        }
        catch (Exception e)
        {
            if (runtime is not null) runtime.ReportException(e);
            else Console.Error.WriteLine(e);
        }
    }

    public static int Sum(this IEnumerable<int> source)
    {
        var sum = 0;
        foreach (var v in source) sum += v;
        return sum;
    }

    public static float Sum(this IEnumerable<float> source)
    {
        var sum = 0f;
        foreach (var v in source) sum += v;
        return sum;
    }

    public static double Sum(this IEnumerable<double> source)
    {
        var sum = 0d;
        foreach (var v in source) sum += v;
        return sum;
    }

    /// <summary>The mean as a float; an empty sequence gives NaN (0 ÷ 0), not a failure.</summary>
    public static float Average(this IEnumerable<int> source)
    {
        var sum = 0;
        var count = 0;
        foreach (var v in source) { sum += v; count++; }
        return (float)sum / count;
    }

    public static float Average(this IEnumerable<float> source)
    {
        var sum = 0f;
        var count = 0;
        foreach (var v in source) { sum += v; count++; }
        return sum / count;
    }

    public static double Average(this IEnumerable<double> source)
    {
        var sum = 0d;
        var count = 0;
        foreach (var v in source) { sum += v; count++; }
        return sum / count;
    }

    /// <summary>Replaces the world x and keeps y.</summary>
    public static void SetPositionX(this Transform transform, float x) => transform.Position = transform.Position with { X = x };

    /// <summary>Replaces the world y and keeps x.</summary>
    public static void SetPositionY(this Transform transform, float y) => transform.Position = transform.Position with { Y = y };

}
