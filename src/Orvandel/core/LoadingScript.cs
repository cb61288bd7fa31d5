using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The full-screen overlay that hides the screen while levels are built and panels change. It is made once in
/// the splash scene and kept through the load of the game scene; a second copy removes itself.
/// </summary>
public sealed class LoadingScript : Component
{
    /// <summary>This world's LoadingScript, or null when the running world has none.</summary>
    public static LoadingScript? instance => World.CurrentOrNull?.Singleton<LoadingScript>();

    public SceneObject? loadingPanelObj;

    protected override void Awake()
    {
        if (!SceneObject.World.KeepFirstSingleton(this)) return;
        loadingPanelObj = Transform.Find("Loading Panel")?.SceneObject;
        loadingPanelObj?.SetActive(false);
        SceneObject.SurviveSceneLoad();
    }

    /// <summary>Covers the screen when <paramref name="display"/> is true, uncovers it otherwise.</summary>
    public void DisplayLoading(bool display) => loadingPanelObj?.SetActive(display);
}
