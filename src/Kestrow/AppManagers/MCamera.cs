using System.Numerics;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Systems;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>
/// The rendering camera and the two virtual cameras the rig chooses between: the gameplay
/// view behind the player and the death view played when a round is lost. The live one is
/// the one with the higher priority; the rig blends between them.
/// </summary>
public sealed class MCamera : Manager<MCamera>
{
    /// <summary>Priority every camera falls back to.</summary>
    public const int BasePriority = 5;

    /// <summary>Priority of the camera being shown.</summary>
    public const int LivePriority = 12;

    private readonly List<VirtualCamera> _allCams = [];
    private Camera? _mainCamera;
    private VirtualCamera? _mainCam;
    private VirtualCamera? _deathCam;
    private MConfig? _config;
    private Transform? _camT;

    /// <summary>The rendering camera.</summary>
    public Camera? MainCamera => _mainCamera;

    /// <summary>The rendering camera's transform, once the manager has initialised.</summary>
    public Transform? CamT => _camT;

    /// <summary>The gameplay view.</summary>
    public VirtualCamera? MainCam => _mainCam;

    /// <summary>The view used when the round is lost.</summary>
    public VirtualCamera? DeathCam => _deathCam;

    /// <summary>The configuration manager, once initialised.</summary>
    public MConfig? Config => _config;

    /// <summary>The rendering camera's own reactions (punches, the slow-motion close-in), when it has them.</summary>
    public CameraPunch? Reactions => _mainCamera != null && !_mainCamera.IsDestroyed ? _mainCamera.GetScript<CameraPunch>() : null;

    /// <summary>
    /// Punches the camera for something at <paramref name="at"/>: at full strength within
    /// <paramref name="fullStrengthDistance"/> metres of the camera, weaker in proportion beyond.
    /// </summary>
    public void Punch(FeedbackConfig.Shake shake, Vector3 at, float fullStrengthDistance)
    {
        ArgumentNullException.ThrowIfNull(shake);
        var punch = Reactions;
        if (punch == null || _mainCamera == null) return;
        var distance = Vector3.Distance(_mainCamera.Transform.Position, at);
        var falloff = distance <= fullStrengthDistance || distance <= 0f ? 1f : fullStrengthDistance / distance;
        punch.Cap = FeedbackSettings.Current.ShakeCap;
        punch.Add(shake.Amplitude * falloff, shake.Frequency, shake.Decay, shake.Linear);
    }

    /// <summary>Authoring: the cameras this manager drives; set before the manager is enabled.</summary>
    public void SetCameras(Camera? mainCamera, VirtualCamera? mainCam, VirtualCamera? deathCam)
    {
        _mainCamera = mainCamera;
        _mainCam = mainCam;
        _deathCam = deathCam;
    }

    /// <summary>Points the main view at the player's main anchor and the death view at its death anchor, and shows the main view.</summary>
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
        foreach (var cam in _allCams) cam.Priority = BasePriority;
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

    protected override async Task ManagerInitialization()
    {
        if (_mainCamera == null)
        {
            Engine.Logging.Log.Error("[CameraManager]: Main camera is not stated", this);
            AbortRegistration();
            return;
        }

        _config = await Managers.ResolveAsync<MConfig>();
        _camT = _mainCamera.Transform;
        _allCams.Clear();
        if (_mainCam != null) _allCams.Add(_mainCam);
        if (_deathCam != null) _allCams.Add(_deathCam);
    }
}
