using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Battle;

public partial class UnitController
{
    /// <summary>An x that stands for a sound without a place on the field: centred, full gain.</summary>
    public const float NoPosition = 9999f;

    /// <summary>The gain of every sound effect: the settings' effects volume in percent, as a fraction.</summary>
    public static float EffectsGain => Math.Clamp(UnitControl.SoundVolume / 100f, 0f, 1f);

    /// <summary>
    /// Plays a one-shot effect on a short-lived source of its own. Placed sounds pan with their
    /// x across the camera's view and get quieter toward its edges (never below a fifth), so a
    /// fight off to one side is heard there. None when sound is off, or when the mix would turn
    /// the sound away (as many copies of it already started in this frame as may sound).
    /// </summary>
    public static AudioSource? PlaySound(AudioClip? clip, float xPosition, bool isStereo)
    {
        if (!UnitControl.OpenSound || clip is null) return null;
        var loop = GameLoop.Current;
        if (loop is null) return null;
        // A crowd of the same sound in one frame is heard through its first copies: one more
        // would be turned away by the mix, and needs no player.
        if (loop.Audio.WouldTurnAway(clip)) return null;
        // Nor does a frame keep more sounds than the mix has voices: past that, each new one
        // would only push out another started in this same frame, before either was heard.
        var pools = SoundPools.ValueIn(loop);
        var frame = loop.Time.frameCount;
        if (pools.Frame != frame)
        {
            pools.Frame = frame;
            pools.StartedThisFrame = 0;
        }
        if (pools.StartedThisFrame >= loop.Audio.MaxVoices) return null;
        pools.StartedThisFrame++;

        var source = TakeSoundSource(loop, clip);
        source.clip = clip;
        source.outputGroup = "Effects";
        source.volume = EffectsGain;

        var pan = 0f;
        if (xPosition != NoPosition && isStereo && loop.Rendering.MainCamera is { } cam)
        {
            var halfWidth = cam.orthographicSize * cam.aspect;
            pan = halfWidth > 0f ? Math.Clamp((xPosition - cam.transform.position.X) / halfWidth, -1f, 1f) : 0f;
            source.volume *= MathF.Max(0.2f, 1f - 0.85f * MathF.Abs(pan));
        }
        source.panStereo = pan;
        // The bio-nuke is meant to be heard whatever the mix says.
        if (clip.name is "Nuke_Launch" or "Nuke_Hit") source.volume = 1f;

        // Gone when the sound is over, heard in real time: at triple speed a delay in game time would cut it.
        source.destroyWhenDone = true;
        source.poolWhenDone = SoundPools.ValueIn(loop).Holders;
        source.Play();
        return source;
    }

    private const string SoundPrefix = "2DSound_";

    /// <summary>The one-shot players of a loop that are done, kept for the next sounds: a fight plays dozens a second.</summary>
    private sealed class SoundPool
    {
        public ObjectPool? Holders;
        // The players made, kept or playing (those that went with their scene are let go when the next one loads).
        public readonly List<AudioSource> Made = new();
        public int Frame = -1;
        public int StartedThisFrame;
        // How a new player's source is set before the sound sets its own.
        public readonly AudioSource Plain = new();
        // Each clip's player name, made once: a kept player mostly played another clip last.
        public readonly Dictionary<AudioClip, string> Names = new(ReferenceEqualityComparer.Instance);

        public string NameFor(AudioClip clip)
        {
            if (Names.TryGetValue(clip, out var name) && name.Length == SoundPrefix.Length + clip.name.Length && name.EndsWith(clip.name, StringComparison.Ordinal)) return name;
            name = SoundPrefix + clip.name;
            Names[clip] = name;
            return name;
        }
    }

    private static readonly LoopLocal<SoundPool> SoundPools = new(() => new SoundPool());

    /// <summary>
    /// Most one-shot players a fight can have at once: those still sounding from earlier frames
    /// (no more than the mix has voices) and those started in this one (as many again).
    /// </summary>
    public static int MostSoundPlayers(GameLoop loop) => 2 * loop.Audio.MaxVoices;

    /// <summary>A player for the clip: one that is done, set back to a new one, or a new one.</summary>
    private static AudioSource TakeSoundSource(GameLoop loop, AudioClip clip)
    {
        var pools = SoundPools.ValueIn(loop);
        if (pools.Holders is null)
        {
            pools.Holders = new ObjectPool(loop, "SoundPool");
            LetGoWithTheirScene(loop, pools);
        }
        if (pools.Holders.Take() is { } kept && kept.GetComponent<AudioSource>() is { } source)
        {
            kept.name = pools.NameFor(clip);
            source.enabled = true;
            source.CopySettingsFrom(pools.Plain);
            kept.SetActive(true);
            return source;
        }
        // None kept: the first sound of a scene. All the players the loudest moment can need
        // are made now, the spares put away, so a fight that grows louder later makes none.
        // (The spares are made as this sound's players, as a kept one keeps its last sound.)
        ForgetPlayersGone(pools);
        var made = NewSoundPlayer(loop, pools, clip);
        for (var spare = MostSoundPlayers(loop) - pools.Made.Count; spare > 0; spare--)
            pools.Holders.Put(NewSoundPlayer(loop, pools, clip).sceneObject);
        return made;
    }

    // The players went with their scene: let them go with it, not at the next scene's first sound.
    // (A method of its own: a lambda over the pools in the caller would be made on every sound.)
    private static void LetGoWithTheirScene(GameLoop loop, SoundPool pools) =>
        loop.Scenes.sceneLoaded += _ => ForgetPlayersGone(pools);

    // Also before a scene's first sound counts the players it still has, so none that is gone counts.
    private static void ForgetPlayersGone(SoundPool pools) => pools.Made.RemoveAll(static s => s.IsDestroyed);

    private static AudioSource NewSoundPlayer(GameLoop loop, SoundPool pools, AudioClip clip)
    {
        var source = new SceneObject(pools.NameFor(clip), loop).AddComponent<AudioSource>();
        source.clip = clip;
        pools.Made.Add(source);
        return source;
    }
}
