namespace Orvandel.Tests;

/// <summary>The controllers' class-wide instances, which outlive a test's world on the same thread.</summary>
internal static class GameInstances
{
    /// <summary>Forgets every controller a previous test left behind, so the next world's own are the only ones.</summary>
    public static void Forget()
    {
        GameController.instance = null;
        GridManager.instance = null;
        PlayerController.instance = null;
        LoadingScript.instance = null;
        UIController.instance = null;
        CameraController.instance = null;
        AudioController.instance = null;
        AuthenticationScript.instance = null;
        InitializeAdsScript.instance = null;
        WaterScript.instance = null;
        SunScript.instance = null;
    }
}
