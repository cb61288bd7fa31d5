using Orvandel.Platform;

namespace Orvandel;

public sealed partial class GridManager
{
    /// <summary>
    /// Finishes a level one second after it was built: the surface is built once more, the enemies may walk,
    /// and the grounds shrink, ready to grow into view. It reads the fields when it resumes, so a newer level
    /// built in the meantime is the one it finishes.
    /// </summary>
    private IEnumerator<Wait> GenerateLevelIE()
    {
        yield return Wait.Seconds(1f);
        BuildSurface();
        for (int i = 0; i < enemyControllers.Count; i++) enemyControllers[i].EnableAgent();
        levelGenerated = true;
        HideGrounds();
    }
}
