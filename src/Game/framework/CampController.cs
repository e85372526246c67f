using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component for the player's command input (selecting own camps by pressing and sweeping, and sending their units).</summary>
/// <remarks>Attached to "@Managers" when the hub is created. Camps join and leave the selection here; the drag itself
/// comes with the player's command input.</remarks>
public sealed class CampController : Behaviour
{
    private readonly List<Camp> _selectedCamps = new();

    /// <summary>How many camps the player has selected.</summary>
    public int SelectedCampCount => _selectedCamps.Count;

    /// <summary>Adds <paramref name="camp"/> to the player's selection (no visual change), unless it is in it.</summary>
    public void SelectCamp(Camp camp)
    {
        if (!_selectedCamps.Contains(camp)) _selectedCamps.Add(camp);
    }

    /// <summary>Takes <paramref name="camp"/> out of the player's selection.</summary>
    public void UnselectCamp(Camp camp) => _selectedCamps.Remove(camp);
}
