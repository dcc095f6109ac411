using PetalSalon.Platform.Rendering;

namespace PetalSalon.Platform.Content;

/// <summary>
/// How large a scene draws each picture it names: the largest world scale of the objects naming it,
/// taken from the scene's transforms. An object at zero scale is grown in by code to its own size,
/// so it counts at its own size.
/// </summary>
internal static class DrawnScales
{
    public static IReadOnlyDictionary<string, float> Of(IEnumerable<NodePlan> roots)
    {
        var scales = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var root in roots) Walk(root, 1f);
        return scales;

        void Walk(NodePlan node, float outer)
        {
            var own = MathF.Max(MathF.Abs(node.Scale.X), MathF.Abs(node.Scale.Y));
            var scale = outer * (own > 0 ? own : 1f);
            foreach (var component in node.Components)
                foreach (var field in component.Fields)
                    foreach (var sprite in SpritesIn(field.Value))
                        scales[sprite.Name] = scales.TryGetValue(sprite.Name, out var before) ? MathF.Max(before, scale) : scale;
            foreach (var child in node.Children) Walk(child, scale);
        }
    }

    private static IEnumerable<Sprite> SpritesIn(object? value) => value switch
    {
        Sprite sprite => [sprite],
        Sprite[] sprites => sprites,
        _ => [],
    };
}
