using PetalSalon.Game.Shell;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>
/// Makes the shared customer the one that was picked: her skin layers take her tone, and where
/// the salon's own hair would show (her own front hair, or the sixth style the hair stage and
/// dress-up fall back on when no style was chosen), her own hairstyle shows instead. It sits
/// beside the face's layers and acts on the first frame, once every stage has set its looks.
/// </summary>
public class CustomerLook : Component
{
    /// <summary>Which customer to show; -1 for the one in the game state.</summary>
    public int customer = -1;

    private static readonly HashSet<string> SkinLayers = ["neck_skin", "ear_skin", "face_skin", "body_skin", "lids_skin"];

    private bool applied;

    protected override void OnFrame()
    {
        if (applied) return;
        applied = true;
        var number = customer >= 0 ? customer : GameManager.Instance.customer;
        var look = Customers.Of(number);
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
        var salonHair = Part(face, "hair") is { ActiveSelf: true } front
            ? [front, Part(face, "hair_behind")]
            : Part(face, "h6") is { ActiveSelf: true } sixth && !Looks.Hair(GameManager.Instance).Contains(true) ? new[] { sixth } : [];
        if (salonHair.Length == 0) return;
        foreach (var part in salonHair) part?.SetActive(false);
        Part(face, "h" + style)?.SetActive(true);
    }

    private static SceneObject? Part(SceneObject face, string name) => face.Children.FirstOrDefault(c => c.Name == name);
}
