/*
 * Gives the game manager's screen, tutorial and reset steps empty bodies, so calling them changes
 * nothing, and declares the feature id, unlock rule and registry types.
 */
namespace Qorv;
public sealed partial class GameManager
{
    private void BuildLanguages() { }
    private void StartTutorial() { }
    private static void Toast(string k) { }
    private static void ShowPopupReward(List<ItemResource> r, string? t) { }
    private static void ShowPanelRandomCard(List<ItemResource> d) { }
    public void ResetScene() { }
}
public enum Feature { Idle = 26 }
public abstract class BaseUnlockFeature : DataWithOption<Feature> { public abstract bool IsUnlockFeature(); }
public sealed class UnlockFeatureFactory : FactoryGeneric<Feature, BaseUnlockFeature> { }
/// <summary>
/// Each read of Instance makes a new object, so two reads never give the same reference.
/// </summary>
public sealed class UIController { public static UIController Instance => new(); public void ShowForceUpdate(string v) { } }
