namespace Flagfall.Engine;

/// <summary>An engine system stepped once per frame after the routines and before late update.</summary>
public interface IFrameSystem
{
    void Tick(Runtime runtime);
}
