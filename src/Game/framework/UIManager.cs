using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The scene UI and the popup stack: creates screens and popups from their assets, sorts their canvases and
/// closes popups top first.</summary>
/// <remarks>
/// <para>The scene UI sorts at 0; popups take sorting orders from 10 up, so <c>_order</c> is 10 plus the number of
/// open popups while popups are opened and closed through here. "@UI_Root" is made again on the first use after the
/// scene it lived in was unloaded.</para>
/// <para>No popup is left on the stack dim but unusable: a close asked for a popup under another one (its close
/// animation ended after another popup opened, or the connection notice came back under a settings window) is logged as
/// "Close Popup Failed!", hides that popup at once and completes as soon as the popups above it are gone. A popup
/// destroyed behind the manager's back (with its scene) leaves the stack on the next look. Main thread only.</para>
/// </remarks>
public sealed class UIManager
{
    public const int FirstPopupOrder = 10;

    private int _order = FirstPopupOrder;
    // Used as a stack: the topmost popup last.
    private readonly List<UI_Popup> _popupStack = new();
    // Popups whose close was asked for while another popup sat above them; closed when they come to the top.
    private readonly List<UI_Popup> _closeWhenOnTop = new();
    private UI_Scene? _main;
    private SceneObject? _root;

    /// <summary>The sorting order the next popup receives.</summary>
    public int Order
    {
        get { DropGone(); return _order; }
    }

    public int PopupCount
    {
        get { DropGone(); return _popupStack.Count; }
    }

    /// <summary>The topmost popup, or none.</summary>
    public UI_Popup? TopPopup
    {
        get { DropGone(); return _popupStack.Count > 0 ? _popupStack[^1] : null; }
    }

    /// <summary>True while <paramref name="popup"/> is on the stack and not waiting for the popups above it to close.</summary>
    public bool IsOpen(UI_Popup? popup)
    {
        DropGone();
        return popup is not null && _popupStack.Contains(popup) && !_closeWhenOnTop.Contains(popup);
    }

    public SceneObject Root
    {
        get
        {
            if (!_root.Exists()) _root = new SceneObject(Engine.Runtime.Current, "@UI_Root");
            return _root!;
        }
    }

    /// <summary>Gives <paramref name="go"/> an overlay canvas that sorts on its own: the next popup order, or 0.</summary>
    public void SetCanvas(SceneObject go, bool sort = true)
    {
        var canvas = go.GetOrAddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.OverrideSorting = true;
        if (sort)
        {
            canvas.SortingOrder = _order;
            _order++;
        }
        else canvas.SortingOrder = 0;
    }

    /// <summary>Shows the screen asset <paramref name="name"/> (default: the class name) as the scene UI.</summary>
    /// <remarks>The screen runs its own <c>Init</c> when it is created.</remarks>
    public T? ShowSceneUI<T>(string? name = null) where T : UI_Scene, new()
    {
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        var go = Managers.Resource.Instantiate(name);
        if (go is null) return null;
        var sceneUI = go.GetOrAddComponent<T>();
        _main = sceneUI;
        go.Transform.SetParent(Root.Transform, worldPositionStays: false);
        return sceneUI;
    }

    /// <summary>Opens the popup asset <paramref name="name"/> (default: the class name) above everything shown.</summary>
    /// <remarks>The popup takes the scene UI's scaler settings; without a scene UI it keeps its asset's own.</remarks>
    public T? ShowPopupUI<T>(string? name = null) where T : UI_Popup, new()
    {
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        var go = Managers.Resource.Instantiate(name);
        if (go is null) return null;
        go.GetOrAddComponent<GraphicRaycaster>();
        var scaler = go.GetOrAddComponent<CanvasScaler>();
        var mainScaler = _main.Exists() ? _main!.GetComponent<CanvasScaler>() : null;
        if (mainScaler is not null)
        {
            scaler.UiScaleMode = mainScaler.UiScaleMode;
            scaler.ReferenceResolution = mainScaler.ReferenceResolution;
            scaler.ScreenMatchMode = mainScaler.ScreenMatchMode;
            scaler.MatchWidthOrHeight = mainScaler.MatchWidthOrHeight;
        }
        var popup = go.GetOrAddComponent<T>();
        DropGone();
        _popupStack.Add(popup);
        go.Transform.SetParent(Root.Transform, worldPositionStays: false);
        popup.Init();
        return popup;
    }

    /// <summary>Creates the asset <paramref name="name"/> (default: the class name) under <paramref name="parent"/>.</summary>
    public T? MakeSubItem<T>(Transform? parent = null, string? name = null) where T : Component, new()
    {
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        var go = Managers.Resource.Instantiate(name);
        if (go is null) return null;
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: true);
        return go.GetOrAddComponent<T>();
    }

    #pragma warning disable IDE1006 // kept as callers and files know it
    /// <summary>The scene UI as a <typeparamref name="T"/>; none without one; a scene UI of another type fails the cast.</summary>
    public T? main<T>() where T : UI_Scene => _main is null ? null : (T)(object)_main;
    #pragma warning restore IDE1006

    /// <summary>Closes <paramref name="popup"/> if it is the topmost popup. Under another popup the close is logged,
    /// the popup is hidden at once and leaves the stack when the popups above it have closed.</summary>
    public void ClosePopupUI(UI_Popup popup)
    {
        DropGone();
        if (_popupStack.Count == 0) return;
        if (!ReferenceEquals(_popupStack[^1], popup))
        {
            Engine.Runtime.Current.Log.Info("Close Popup Failed!");
            if (_popupStack.Contains(popup) && !_closeWhenOnTop.Contains(popup))
            {
                _closeWhenOnTop.Add(popup);
                popup.SceneObject.SetActive(false);
            }
            return;
        }
        ClosePopupUI();
    }

    /// <summary>Closes the topmost popup, and then every popup below it whose close was waiting for it.</summary>
    public void ClosePopupUI()
    {
        DropGone();
        if (_popupStack.Count == 0) return;
        CloseTop();
        while (_popupStack.Count > 0 && _closeWhenOnTop.Contains(_popupStack[^1])) CloseTop();
    }

    public void CloseAllPopupUI()
    {
        DropGone();
        while (_popupStack.Count > 0) CloseTop();
    }

    private void CloseTop()
    {
        var popup = _popupStack[^1];
        _popupStack.RemoveAt(_popupStack.Count - 1);
        _closeWhenOnTop.Remove(popup);
        if (popup.Exists()) Managers.Resource.Destroy(popup.SceneObject);
        _order--;
    }

    // Popups destroyed without the manager (with the scene they were shown in) give back their place and order.
    private void DropGone()
    {
        for (var i = _popupStack.Count - 1; i >= 0; i--)
        {
            var popup = _popupStack[i];
            if (popup.Exists() && !popup.SceneObject.IsDestroyPending) continue;
            _popupStack.RemoveAt(i);
            _closeWhenOnTop.Remove(popup);
            _order--;
        }
    }

    /// <summary>Closes every popup and forgets the scene UI; called before a scene change.</summary>
    public void Clear()
    {
        CloseAllPopupUI();
        _main = null;
    }
}
