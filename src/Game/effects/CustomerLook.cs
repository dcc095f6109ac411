using PetalSalon.Game.Shell;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>
/// Makes the shared customer the one that was picked: her skin layers take her tone, and where
/// the salon's own hair would show (its two layers on the face stages, or the sixth style the hair
/// stage and dress-up fall back on when no style was chosen), her own hairstyle shows instead. It sits
/// beside the face's layers and acts on the first frame, once every stage has set its looks.
/// </summary>
public class CustomerLook : Component
{
    private static readonly HashSet<string> SkinLayers = ["neck_skin", "face_skin", "body_skin", "lids_skin"];

    private bool applied;

    protected override void OnFrame()
    {
        if (applied) return;
        applied = true;
        var look = Customers.Of(GameManager.Instance.customer);
        var root = Object;
        while (root.Parent is { } up) root = up;
        ObjectTree.Walk(root, o =>
        {
            if (SkinLayers.Contains(o.Name) && o.Get<SpriteRenderer>() is { } skin) skin.Colour = look.Skin with { A = skin.Colour.A };
        }, activeOnly: false);
        if (look.Hairstyle > 0) WearOwnHair(look.Hairstyle);
    }

    private void WearOwnHair(int style)
    {
        var face = Object.Parent!;
        if (Part(face, "hair") is { ActiveSelf: true } front)
        {
            // the face stages: her own hair in the salon hair's two layers, so no stage carries all six
            Wear(front, $"customer/hair/h{style}_front");
            if (Part(face, "hair_behind") is { } behind) Wear(behind, $"customer/hair/h{style}_back");
        }
        else if (Part(face, "h6") is { ActiveSelf: true } sixth && !Looks.Hair(GameManager.Instance).Contains(true))
        {
            sixth.SetActive(false);
            Part(face, "h" + style)?.SetActive(true);
        }
    }

    private void Wear(SceneObject layer, string picture)
    {
        if (Engine.Sprites.TryGet(picture, out var sprite)) layer.Require<SpriteRenderer>().Sprite = sprite;
    }

    private static SceneObject? Part(SceneObject face, string name) => face.Children.FirstOrDefault(c => c.Name == name);
}
