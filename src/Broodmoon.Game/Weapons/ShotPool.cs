using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// Shots, their shadows and their trails, put away when they are done and taken out for the next
/// volley: a fight of a few hundred shooters fires several shots a frame, and each new one was a
/// copy of the template with a shadow and a particle trail of its own, all garbage a second later.
///
/// What comes out is set back to how a new one is (a shot to a new copy of its template, a
/// shadow and a trail to a new object with the same settings), and the pools keep the order
/// things were made in (see <see cref="ObjectPool"/>), so a battle plays the same with them as
/// without. One set of pools per game loop.
/// </summary>
public sealed class ShotPool
{
    private static readonly LoopLocal<ShotPool?> Slot = new();

    /// <summary>The pools of the given loop (made at its first shot).</summary>
    public static ShotPool Of(GameLoop loop)
    {
        if (Slot.ValueIn(loop) is { } pool) return pool;
        pool = new ShotPool(loop);
        Slot.SetIn(loop, pool);
        return pool;
    }

    public ObjectPool Shots { get; }
    public ObjectPool Shadows { get; }
    public ObjectPool Trails { get; }

    /// <summary>Set once the belcher's splash sounds are loaded in this loop.</summary>
    public bool SplashSoundsLoaded { get; set; }

    private readonly GameLoop _loop;
    private SceneObject? _template;

    // How a new shadow's renderer is set before the shot gives it its picture.
    private readonly SpriteRenderer _plainRenderer = new();

    private ShotPool(GameLoop loop)
    {
        _loop = loop;
        Shots = new ObjectPool(loop, "ShotPool");
        Shadows = new ObjectPool(loop, "ShotShadowPool");
        Trails = new ObjectPool(loop, "ShotTrailPool");
        // The template went with its scene: forget it, or it would hold that whole scene.
        loop.Scenes.sceneLoaded += _ =>
        {
            if (!_template.Exists()) _template = null;
        };
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at <paramref name="position"/>, as
    /// <see cref="GameLoop.Instantiate(SceneObject, Vector3, float, Transform?)"/> makes one: an
    /// earlier copy of the same template set back to it, or a new copy.
    /// </summary>
    public SceneObject TakeShot(SceneObject template, Vector3 position)
    {
        if (!ReferenceEquals(template, _template))
        {
            // Copies of another template are not copies of this one: let them go.
            while (Shots.Take() is { } stale) _loop.Destroy(stale);
            _template = template;
        }
        var shot = Shots.Take();
        if (shot is not null && !SetBackToTemplate(shot, template))
        {
            _loop.Destroy(shot);
            shot = null;
        }
        if (shot is null)
        {
            shot = _loop.Instantiate(template, position, 0f);
            // Each shot made brings a shadow along, put away at once. A shadow never outlives its
            // shot, so as many shadows as shots are all a fight can ever need; made only when
            // asked for, they ran short long after the fight's busiest moment: a shadow fades as
            // its shot lands, so that moment kept more shots than shadows, and a later volley
            // with fewer shots but more of them aloft found shots kept and no shadow.
            Shadows.Put(NewShadow(shot.name, out _));
            return shot;
        }

        shot.SetActive(template.activeSelf);
        shot.transform.position = position;
        shot.transform.rotationZ = 0f;
        return shot;
    }

    /// <summary>Puts a finished shot away at the end of the frame (where a destroyed one would go).</summary>
    public void PutShot(SceneObject shot) => Shots.PutLater(shot);

    /// <summary>Whether a shot copied from the template can be put away: only the parts this pool can set back are on it.</summary>
    public static bool CanKeep(SceneObject shot)
    {
        var comps = shot.components;
        if (shot.transform.childCount > 0) return false;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is not (Transform or SpriteRenderer or Animator or Projectile or SortingGroup)) return false;
        return true;
    }

    // A kept shot has the template's parts in the template's order (it was copied from it);
    // each is given the template's settings as copying would. False: it cannot be set back.
    private static bool SetBackToTemplate(SceneObject shot, SceneObject template)
    {
        var mine = shot.components;
        var theirs = template.components;
        if (mine.Count != theirs.Count || !CanKeep(template)) return false;
        for (var i = 0; i < mine.Count; i++)
        {
            if (mine[i].GetType() != theirs[i].GetType()) return false;
            mine[i].enabled = theirs[i].enabled;
            switch (mine[i])
            {
                case SpriteRenderer sr:
                    sr.CopySettingsFrom((SpriteRenderer)theirs[i]);
                    break;
                case Animator a:
                    a.CopyFrom((Animator)theirs[i]);
                    break;
                case Projectile p:
                    p.SetBackTo((Projectile)theirs[i]);
                    break;
                case SortingGroup g:
                    // The battle's depth sorting gives every drawn thing on the field a group.
                    var tg = (SortingGroup)theirs[i];
                    g.sortingLayerName = tg.sortingLayerName;
                    g.sortingOrder = tg.sortingOrder;
                    break;
            }
        }
        shot.name = template.name;
        shot.tag = template.tag;
        shot.layer = template.layer;
        var t = shot.transform;
        t.localPosition = template.transform.localPosition;
        t.localRotationZ = template.transform.localRotationZ;
        t.localScale = template.transform.localScale;
        return true;
    }

    /// <summary>A shadow object for the shot called <paramref name="shotName"/>: a kept one or a new one, its renderer as a new one's.</summary>
    public SceneObject TakeShadow(string shotName, out SpriteRenderer renderer)
    {
        if (Shadows.Take() is { } kept && kept.GetComponent<SpriteRenderer>() is { } sr)
        {
            if (!IsShadowName(kept.name, shotName)) kept.name = shotName + ShadowSuffix;
            sr.enabled = true;
            sr.CopySettingsFrom(_plainRenderer);
            kept.tag = "Untagged";
            kept.layer = 0;
            kept.transform.localPosition = Vector3.Zero;
            kept.transform.localRotationZ = 0f;
            kept.transform.localScale = Vector3.One;
            kept.SetActive(true);
            renderer = sr;
            return kept;
        }
        return NewShadow(shotName, out renderer);
    }

    private SceneObject NewShadow(string shotName, out SpriteRenderer renderer)
    {
        var obj = new SceneObject(shotName + ShadowSuffix, _loop);
        renderer = obj.AddComponent<SpriteRenderer>();
        return obj;
    }

    private const string ShadowSuffix = "_Shadow";

    // The name a shadow keeps from its last shot is most often the right one already: compared, not built.
    private static bool IsShadowName(string name, string shotName) =>
        name.Length == shotName.Length + ShadowSuffix.Length
        && name.StartsWith(shotName, StringComparison.Ordinal)
        && name.EndsWith(ShadowSuffix, StringComparison.Ordinal);
}
