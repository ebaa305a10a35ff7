using System.Numerics;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// The window manager. Stand-in: records which windows were asked to open on which layer; the
/// window manager proper builds, shows, layers and closes them. The battle's own references
/// (commander, battle camera, mission roots) are real.
/// </summary>
public sealed partial class UIManager : SceneSingleton<UIManager>
{
    public Canvas?[] _CanvasRefs = new Canvas?[5];
    public Camera?[] _CameraRefs = new Camera?[5];

    private Player? player;
    private CameraControl? playerCamera;

    public Player? Player => player;
    public CameraControl? PlayerCamera => playerCamera;

    public void SetPlayer(Player? p) => player = p;
    public void SetPlayerCamera(CameraControl? cc) => playerCamera = cc;

    public Canvas? GetCanvas(UILayer layer) => _CanvasRefs[(int)layer];
    public Camera? GetCamera(UILayer layer) => _CameraRefs[(int)layer];

    public void OpenWindow(WindowID id, UILayer layer) => StandInCalls.Record($"UIManager.OpenWindow({id}, {layer})");

    public void ShowMissionCompleteView(bool isSuccess) => StandInCalls.Record($"UIManager.ShowMissionCompleteView({isSuccess})");

    public void ShowWarning(float duration, bool loop) => StandInCalls.Record($"UIManager.ShowWarning({duration}, {loop})");

    /// <summary>The cloud transition between screens. Stand-in: the midpoint runs at once, the end in the next frame.</summary>
    public void DisplayTransition(Action? onComplete, Action? onInterval)
    {
        StandInCalls.Record("UIManager.DisplayTransition");
        onInterval?.Invoke();
        onComplete?.Invoke();
    }

    public void ZoomPlayerCamera(float a, float t) => playerCamera?.Zoom(a, t);

    public void ResetPlayerCameraZoom(float t) => playerCamera?.ResetZoom(t);

    public void MovePlayerCameraTo(Vector3 position, float duration, float staticDuration) =>
        playerCamera?.MoveCameraCenterTo(position, duration, staticDuration);
}
