using Engine;
using Kestrow.Components;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

// Interim: the full version comes with the gameplay work.

/// <summary>
/// The rendering camera and its two virtual cameras: the gameplay view that follows the
/// player and the view used when a round is lost. The rig renders through the one of highest priority.
/// </summary>
public sealed class MCamera : Manager<MCamera>
{
    private const int WaitingPriority = 5;
    private const int LivePriority = 12;

    private readonly List<VirtualCamera> _allCams = [];
    private Camera? _mainCamera;
    private VirtualCamera? _mainCam;
    private VirtualCamera? _deathCam;

    public Camera? MainCamera => _mainCamera;

    public Transform? CamT => _mainCamera?.Transform;

    /// <summary>Authors the rig, as the scene holds it.</summary>
    public void SetCameras(Camera mainCamera, VirtualCamera mainCam, VirtualCamera deathCam)
    {
        _mainCamera = mainCamera;
        _mainCam = mainCam;
        _deathCam = deathCam;
        _allCams.Clear();
        _allCams.Add(mainCam);
        _allCams.Add(deathCam);
    }

    public void ConnectToPlayer(CPlayerCam cPlayerCam)
    {
        ArgumentNullException.ThrowIfNull(cPlayerCam);
        if (_mainCam != null)
        {
            _mainCam.Follow = cPlayerCam.MainCamAnchor;
            _mainCam.LookAt = cPlayerCam.MainCamAnchor;
        }

        if (_deathCam != null)
        {
            _deathCam.Follow = cPlayerCam.DeathCamAnchor;
            _deathCam.LookAt = cPlayerCam.DeathCamAnchor;
        }

        EnableMainCam();
    }

    public void ResetAllCamsPriorities()
    {
        foreach (var cam in _allCams) cam.Priority = WaitingPriority;
    }

    public void EnableMainCam()
    {
        ResetAllCamsPriorities();
        if (_mainCam != null) _mainCam.Priority = LivePriority;
    }

    public void EnableDeathCam()
    {
        ResetAllCamsPriorities();
        if (_deathCam != null) _deathCam.Priority = LivePriority;
    }
}
