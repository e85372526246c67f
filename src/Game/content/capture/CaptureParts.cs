namespace Flagfall.Game;

/// <summary>The capture tools in the hub, read as <c>Managers.CPI</c>.</summary>
public static class CaptureParts
{
    /// <summary>The hub's slot of the capture tools' controller.</summary>
    public static readonly HubPart<CPIController> CpiPart = new();

    extension(Managers)
    {
        /// <summary>The capture tools' controller.</summary>
        public static CPIController CPI => CpiPart.Value!;
    }
}
