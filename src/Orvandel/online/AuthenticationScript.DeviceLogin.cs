using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// A login that happens on another device (the hosted backend's social login) hands the game a code to show: the
/// player enters it at the address on their phone or computer while the sign-in waits under the overlay. The code
/// arrives on a service thread and is shown at the start of the next frame; the cancel button gives the login up,
/// which ends it as cancelled.
/// </summary>
public sealed partial class AuthenticationScript
{
    public SceneObject? deviceLoginPanelObj;
    public Label? deviceCodeLabel;
    public Label? deviceAddressLabel;
    private CancellationTokenSource? loginCancel;

    private void FindDeviceLoginPanel()
    {
        deviceLoginPanelObj = SceneObject.Find("Device Login/Device Login Panel");
        if (deviceLoginPanelObj is null) return;
        deviceCodeLabel = deviceLoginPanelObj.Transform.Find("Code")?.SceneObject.GetComponent<Label>();
        deviceAddressLabel = deviceLoginPanelObj.Transform.Find("Address")?.SceneObject.GetComponent<Label>();
        deviceLoginPanelObj.Transform.Find("Cancel Button")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnDeviceLoginCancelClicked);
    }

    /// <summary>The login's prompt, on a service thread: shown at the start of the next frame.</summary>
    private void OnDevicePrompt(SignInPrompt prompt) => Arrive(() => ShowDevicePrompt(prompt));

    private void ShowDevicePrompt(SignInPrompt prompt)
    {
        Log.Info("Device login: enter the code shown at " + prompt.VerificationAddress);
        if (deviceCodeLabel is not null) deviceCodeLabel.Text = prompt.UserCode;
        if (deviceAddressLabel is not null) deviceAddressLabel.Text = prompt.VerificationAddress;
        deviceLoginPanelObj?.SetActive(true);
    }

    private void HideDevicePrompt() => deviceLoginPanelObj?.SetActive(false);

    public void OnDeviceLoginCancelClicked()
    {
        Log.Info("Device login cancelled");
        AudioController.instance?.PlayClick();
        loginCancel?.Cancel();
    }
}
