using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// The sky picture of the battle's hour, laid just in front of the star layer over the same
/// area. The morning and dusk pictures repeat sideways; the night sky is one picture with its
/// own Milky Way and is drawn once at its own size.
/// </summary>
public class Sky : Behaviour
{
    /// <summary>The star layer whose area the sky covers (may be absent).</summary>
    public SkyStars? skyStars;

    public SpriteRenderer? spriteRenderer;

    /// <summary>The area covered without a star layer, in this object's own units.</summary>
    public static readonly Vector2 DefaultSize = new(18.8f, 16f);

    public const int SortingOrder = -1144;

    /// <summary>Sorting layer of the renderer (scene data).</summary>
    public string sortingLayerName = GameLayers.Sky;

    public override void Start()
    {
        var target = skyStars?.spriteRenderer is { } stars ? stars.size : DefaultSize;
        var texture = TimeSystem.GetSkyTexture(TimeSystem.CurrentTime);
        if (texture is null)
        {
            Log.Error("获取当前时间段天空纹理失败！");
            return;
        }
        var sprite = new Sprite(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero, 100f, texture.name);
        spriteRenderer = AddComponent<SpriteRenderer>();
        spriteRenderer.sprite = sprite;
        spriteRenderer.sortingLayerName = sortingLayerName;
        spriteRenderer.sortingOrder = SortingOrder;
        if (TimeSystem.CurrentTime == TimeOfDay.Evening)
        {
            spriteRenderer.drawMode = SpriteDrawMode.Simple;
        }
        else
        {
            spriteRenderer.drawMode = SpriteDrawMode.Tiled;
            spriteRenderer.size = target;
        }
    }
}
