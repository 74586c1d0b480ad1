using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Progress;

/// <summary>
/// Project-wide settings shared by every scene: frame rate, layer and tag names, the shared effect templates
/// and sound clips. One read-only asset per build, filled by content.
/// </summary>
public sealed class C_Settings
{
    static C_Settings? _instance;

    /// <summary>True: the on-screen pedal drives the vehicle; false: the "Vertical" input axis does.</summary>
    public bool isMobileController;

    /// <summary>Frame rate asked of the platform when a theme scene is created.</summary>
    public int targetFrameRate = 60;

    public C_Skidmarks? SkidmarksManager;
    public GameObject? collisionParticles;
    public GameObject? speedingParticles;
    public GameObject? wheelParticles;
    public GameObject? boostParticles;

    public AudioClip? engineClip;
    public AudioClip? engineStartClip;
    public AudioClip? boostClip;
    public AudioClip? wheelSkidClip;
    public AudioClip? windClip;
    public AudioClip[] crashClip = [];

    /// <summary>Played when any interactable button is pressed.</summary>
    public AudioClip? purchaseClip;
    /// <summary>Tick of the count-up number animation.</summary>
    public AudioClip? countingPointsAudioClip;
    /// <summary>Sound of the sliding button animation.</summary>
    public AudioClip? labelSlideAudioClip;

    /// <summary>Host of the file store that serves the promotion catalogue "Apps.xml" over https; empty for none.</summary>
    public string promotionHost = "";

    public string playerTag = "Player";
    public string playerLayer = "PlayerVehicle";
    public string obstacleLayer = "Obstacle";
    public string wheelColliderLayer = "WheelCollider";

    /// <summary>The settings asset, loaded by its class name on first use; null while none is packaged.</summary>
    public static C_Settings? Instance
    {
        get
        {
            if (_instance != null) return _instance;
            // Only an asset of the right type is kept; anything else is tried again on the next access.
            _instance = Assets.Load<C_Settings>(nameof(C_Settings));
            return _instance;
        }
    }

    internal static void ResetStatics() => _instance = null;
}
