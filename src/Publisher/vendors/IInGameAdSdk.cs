using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>The in-game billboard service: started with an API key and consent values, it fills billboard objects of
/// the game world seen through its main camera.</summary>
public interface IInGameAdSdk
{
    bool IsInitialized { get; }
    Camera? MainCamera { get; }
    bool RestrictUserData { get; }
    InGameAdUserData? UserData { get; }

    void Initialize(string apiKey, InGameAdPlatformMode mode, bool restrictUserData, InGameAdUserData userData, string[]? features = null);

    void SetMainCamera(Camera? camera);

    void Terminate();

    /// <summary>True when a billboard has a creative to show now (initialised, a live camera, ads on).</summary>
    bool IsServing { get; }

    /// <summary>Which of the service's creatives billboards show now; it changes every rotation period.</summary>
    int CreativeIndex { get; }

    /// <summary>Told every frame a billboard is drawn, with the world area it covers: the service counts an impression
    /// for <paramref name="placement"/> once a creative has stood in its main camera's view long enough.</summary>
    void TrackView(string placement, WorldRect bounds);

    /// <summary>Impressions counted since the service started, per placement.</summary>
    int ImpressionsOf(string placement);
}
