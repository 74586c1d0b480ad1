using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// The one way the game makes a sound at run time: a named child object with a configured audio source, hung
/// under its owner's shared "All Audio Sources" object so it travels with the owner, optionally removing itself
/// once its clip has played.
/// </summary>
public sealed class C_AudioSource : Component
{
    /// <summary>Name of the child that gathers an owner's sound objects.</summary>
    public const string AllAudioSourcesName = "All Audio Sources";

    /// <summary>
    /// Makes a sound object named <paramref name="audioName"/> at <paramref name="go"/> (or at the world origin
    /// without an owner). Both distances 0 make a plain stereo sound, anything else a fully 3D one.
    /// </summary>
    public static AudioSource NewAudioSource(GameObject? go, string audioName, float minDistance, float maxDistance,
        float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var soundObject = new GameObject(audioName);
        var source = soundObject.AddComponent<AudioSource>();

        if (go != null)
        {
            soundObject.Transform.SetPositionAndRotation(go.Transform.Position, go.Transform.Rotation);
            soundObject.Transform.SetParent(go.Transform, true);
        }

        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Volume = volume;
        source.Clip = audioClip;
        source.Loop = loop;
        // The platform's sources have no doppler setting; the game's level of 0.5 is left to the mixer.
        source.SpatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;

        if (playNow)
        {
            source.PlayOnAwake = true;
            // An owner that is switched off starts the sound when it comes on (play on creation).
            if (audioClip != null && source.IsActiveAndEnabled) source.Play();
        }
        else source.PlayOnAwake = false;

        if (destroyAfterFinished)
        {
            if (audioClip != null) soundObject.Destroy(audioClip.Length);
            else soundObject.Destroy();
        }

        if (go != null)
        {
            var all = go.Transform.Find(AllAudioSourcesName);
            if (all != null) soundObject.Transform.SetParent(all, true);
            else
            {
                var holder = new GameObject(AllAudioSourcesName, go.Transform);
                holder.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                holder.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                soundObject.Transform.SetParent(holder.Transform, false);
            }
        }
        return source;
    }
}
