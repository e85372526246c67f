namespace Flagfall.Game;

/// <summary>A sample popup with two test buttons; nothing in the game opens it.</summary>
public sealed class UI_PopupDemo : UI_Popup
{
    public enum Buttons { test, test0 }

    public override void Init()
    {
        base.Init();
        Bind<Engine.Button>(typeof(Buttons));
        GetButton(Buttons.test)?.AddButtonEvent(() => Runtime.Log.Info("test"));
        GetButton(Buttons.test0)?.AddButtonEvent(() => Runtime.Log.Info("1"));
    }
}
