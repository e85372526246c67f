namespace Flagfall.Publisher;

/// <summary>The stages whose clearing the attribution service hears of as a milestone of its own.</summary>
internal static class StageMilestones
{
    public static bool IsMilestone(int stageNum) => stageNum is 10 or 20 or 30;
}
