namespace Flagfall.Publisher.Vendors;

/// <summary>The social service: initialised once, told when the app activates, and given the data-processing options
/// the consent step chose.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onInitialized"/> runs on the main thread when it is done.</summary>
    void Initialize(Action? onInitialized = null);

    /// <summary>Reports that the app was activated (opened).</summary>
    void ActivateApp();

    /// <summary>Sets the data-processing options ("LDU" limits data use) with a country and state code (0 = by location).</summary>
    /// <remarks>Safe from any thread: the consent step runs on the ad-mediation service's thread.</remarks>
    void SetDataProcessingOptions(string[] options, int country, int state);

    IReadOnlyList<string> DataProcessingOptions { get; }
    int DataProcessingCountry { get; }
    int DataProcessingState { get; }
}
