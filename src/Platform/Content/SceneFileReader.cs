using System.Numerics;
using System.Reflection;
using System.Text.Json;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Platform.Content;

/// <summary>
/// Reads a scene file (JSON) into a checked plan. A file lists objects with their name, tag,
/// active flag, transform, components and children; an entry {"include": FILE, "vars": {...}}
/// splices in the objects of a shared file, with "$var" strings replaced (repeated over a list
/// and mirrored for the other side as <see cref="IncludeExpansion"/> tells). Any fault names the
/// file and the object path, and nothing is built. A var may hold any JSON value: a property
/// whose whole value is "$var" takes it (a position, a flag, a number), and a string that is
/// "$var" takes a string var. Numbers must be finite and inside their field's bounds, a value
/// that a field cannot do without may not be null, button handlers must exist on their target,
/// and every object a component finds by name at run time (its <see cref="Lookup"/> rows) must be
/// in the scene. Includes are limited in depth and number, so no file can make reading endless.
/// </summary>
public sealed class SceneFileReader
{
    public const int MaxIncludeDepth = 16;
    public const int MaxIncludes = 2_000;
    public const int MaxObjects = 20_000;
    public const int MaxComponents = 64;
    public const long MaxFileBytes = 1 << 20;
    /// <summary>No number in a scene means anything beyond this; larger ones are typing slips or attacks.</summary>
    public const float MaxMagnitude = 1e6f;

    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "include", "vars"];

    private readonly string _sceneFolder;
    private readonly ComponentRegistry _registry;
    private readonly SpriteLibrary _sprites;
    private readonly SoundLibrary _sounds;
    private readonly HashSet<Sprite> _named = new();
    private readonly NullabilityInfoContext _nullability = new();
    private int _includes;
    private int _objects;

    public SceneFileReader(string sceneFolder, ComponentRegistry registry, SpriteLibrary sprites, SoundLibrary sounds)
    {
        _sceneFolder = sceneFolder;
        _registry = registry;
        _sprites = sprites;
        _sounds = sounds;
    }

    private sealed class PendingReference
    {
        public required string File;
        public required string ObjectPath;
        public required string Target;
        public required FieldPlan Field;
        public Type? ComponentType;
        public string? Handler;
    }

    public IScenePlan Read(string relativeFile)
    {
        var pending = new List<PendingReference>();
        _named.Clear();
        _includes = 0;
        _objects = 0;
        var roots = ReadObjects(relativeFile, null, new Dictionary<string, JsonElement>(), pending, [relativeFile]);
        var plan = new ScenePlan(roots, _named.ToArray());
        var byName = ResolveReferences(plan, pending);
        new LookupCheck(_registry, byName).Run(plan.Roots);
        return plan;
    }

    private List<NodePlan> ReadObjects(string file, NodePlan? parent, Dictionary<string, JsonElement> vars, List<PendingReference> pending, HashSet<string> includeChain)
    {
        var path = FullPath(file);
        var text = ContentFile.ReadText(path, MaxFileBytes, file, parent?.Path ?? "");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e) { throw new ContentException(file, "", $"malformed JSON at line {e.LineNumber + 1}: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "", "expected an object with an \"objects\" array");
            return ReadList(objects, file, parent, IncludeExpansion.WithDefaults(root, vars, file), pending, includeChain);
        }
    }

    private List<NodePlan> ReadList(JsonElement array, string file, NodePlan? parent, Dictionary<string, JsonElement> vars, List<PendingReference> pending, HashSet<string> includeChain)
    {
        var nodes = new List<NodePlan>();
        foreach (var entry in array.EnumerateArray())
        {
            var where = parent?.Path ?? "";
            if (entry.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, "an object entry must be a JSON object");
            if (entry.TryGetProperty("include", out var include))
            {
                // Checked here, so the fault names the file that has the include.
                if (include.ValueKind != JsonValueKind.String) throw new ContentException(file, where, "\"include\" must name a file");
                var shared = include.GetString()!;
                if (!IsSafeName(shared) || !File.Exists(Path.Combine(_sceneFolder, shared)))
                    throw new ContentException(file, where, $"included file \"{Shorten(shared)}\" not found in the scenes folder");
                if (!includeChain.Add(shared)) throw new ContentException(file, where, $"\"{shared}\" includes itself");
                if (includeChain.Count > MaxIncludeDepth) throw new ContentException(file, where, $"includes nested more than {MaxIncludeDepth} deep");
                foreach (var copy in IncludeExpansion.Copies(entry, vars, file, where))
                {
                    if (++_includes > MaxIncludes) throw new ContentException(file, where, $"more than {MaxIncludes} includes in one scene");
                    nodes.AddRange(ReadObjects(shared, parent, copy, pending, includeChain));
                }
                includeChain.Remove(shared);
                continue;
            }
            nodes.Add(ReadNode(entry, file, parent, vars, pending, includeChain));
        }
        return nodes;
    }

    private NodePlan ReadNode(JsonElement e, string file, NodePlan? parent, Dictionary<string, JsonElement> vars, List<PendingReference> pending, HashSet<string> includeChain)
    {
        var parentPath = parent?.Path ?? "";
        string? name;
        try
        {
            name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? Substitute(n.GetString()!, vars) : null;
        }
        catch (KeyNotFoundException ex) { throw new ContentException(file, parentPath, ex.Message); }
        if (string.IsNullOrEmpty(name)) throw new ContentException(file, parentPath, "an object without a name");
        if (++_objects > MaxObjects) throw new ContentException(file, parentPath, $"more than {MaxObjects} objects in one scene");
        var node = new NodePlan { Name = name, Path = parent is null ? name : parent.Path + "/" + name, File = file };
        foreach (var p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new ContentException(file, node.Path, $"unknown key \"{p.Name}\"");
        try
        {
            if (e.TryGetProperty("tag", out var tag)) node.Tag = Text(Resolve(tag, vars));
            if (e.TryGetProperty("active", out var active)) node.Active = Resolve(active, vars).GetBoolean();
            if (e.TryGetProperty("position", out var pos)) node.Position = ReadVector3(Resolve(pos, vars), 0);
            if (e.TryGetProperty("rotation", out var r))
            {
                var rot = Resolve(r, vars);
                node.Euler = rot.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, Number(rot)) : ReadVector3(rot, 0);
            }
            if (e.TryGetProperty("scale", out var sc))
            {
                var scale = Resolve(sc, vars);
                node.Scale = scale.ValueKind == JsonValueKind.Number ? new Vector3(Number(scale), Number(scale), 1) : ReadVector3(scale, 1);
            }
        }
        catch (KeyNotFoundException ex) { throw new ContentException(file, node.Path, ex.Message); }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            throw new ContentException(file, node.Path, $"bad transform value: {ex.Message}");
        }
        IncludeExpansion.Mirror(node, vars, e.TryGetProperty("scale", out _));
        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new ContentException(file, node.Path, "\"components\" must be an array");
            foreach (var c in components.EnumerateArray()) node.Components.Add(ReadComponent(c, file, node, vars, pending));
            if (node.Components.Count > MaxComponents) throw new ContentException(file, node.Path, $"more than {MaxComponents} components on one object");
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(file, node.Path, "\"children\" must be an array");
            node.Children.AddRange(ReadList(children, file, node, vars, pending, includeChain));
        }
        return node;
    }

    private ComponentPlan ReadComponent(JsonElement e, string file, NodePlan node, Dictionary<string, JsonElement> vars, List<PendingReference> pending)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException(file, node.Path, "a component needs a \"type\"");
        string kind;
        try { kind = Substitute(typeName.GetString()!, vars); }
        catch (KeyNotFoundException ex) { throw new ContentException(file, node.Path, ex.Message); }
        if (!_registry.TryGet(kind, out var type, out var make))
            throw new ContentException(file, node.Path, $"unknown component \"{kind}\"");
        var plan = new ComponentPlan { Make = make, Type = type };
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            var member = FindMember(type, p.Name)
                         ?? throw new ContentException(file, node.Path, $"{type.Name} has no field \"{p.Name}\"");
            var field = new FieldPlan { Member = member };
            try
            {
                var value = Resolve(p.Value, vars);
                if (value.ValueKind == JsonValueKind.Null && !MayBeNull(member)) throw new FormatException("needs a value, not null");
                field.Value = Convert(value, TypeOf(member), vars, file, node, field, pending);
                CheckBounds(member, field.Value);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                throw new ContentException(file, node.Path, $"{type.Name}.{p.Name}: {ex.Message}");
            }
            plan.Fields.Add(field);
        }
        CheckRequiredReferences(plan, file, node);
        return plan;
    }

    private static Type TypeOf(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    private NullabilityInfo NullabilityOf(MemberInfo member) =>
        member is PropertyInfo p ? _nullability.Create(p) : _nullability.Create((FieldInfo)member);

    /// <summary>Only a reference the code declares nullable may be set to null; a colour or a number never.</summary>
    private bool MayBeNull(MemberInfo member) =>
        !TypeOf(member).IsValueType && NullabilityOf(member).WriteState != NullabilityState.NotNull;

    /// <summary>
    /// A reference field the code cannot do without (declared non-nullable and left null by the
    /// component itself) must name an object in the file; otherwise the first use would fail.
    /// </summary>
    private void CheckRequiredReferences(ComponentPlan plan, string file, NodePlan node)
    {
        Component? probe = null;
        foreach (var field in plan.Type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly || !IsReference(field.FieldType) || MayBeNull(field)) continue;
            if (plan.Fields.Exists(f => f.Member == field)) continue;
            probe ??= plan.Make();
            if (field.GetValue(probe) is null)
                throw new ContentException(file, node.Path, $"{plan.Type.Name}.{field.Name} must name an object");
        }
    }

    private static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    private static void CheckBounds(MemberInfo member, object? value)
    {
        if (member.GetCustomAttribute<BoundedAttribute>() is not { } bounds || value is null) return;
        var number = System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        if (number < bounds.Min || number > bounds.Max)
            throw new FormatException($"{number} is outside {bounds.Min}..{bounds.Max}");
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var ignoreCase in new[] { false, true })
        {
            var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            foreach (var p in type.GetProperties(flags))
                if (p.CanWrite && p.SetMethod!.IsPublic && string.Equals(p.Name, name, comparison)) return p;
            foreach (var f in type.GetFields(flags))
                if (!f.IsInitOnly && string.Equals(f.Name, name, comparison)) return f;
        }
        return null;
    }

    private object? Convert(JsonElement v, Type t, Dictionary<string, JsonElement> vars, string file, NodePlan node, FieldPlan field, List<PendingReference> pending)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (t == typeof(float)) return Number(v);
        if (t == typeof(int)) return v.GetInt32();
        if (t == typeof(bool)) return v.GetBoolean();
        if (t == typeof(string)) return Substitute(Text(v), vars);
        if (t == typeof(Vector2)) return ReadVector2(v);
        if (t == typeof(Vector3)) return ReadVector3(v, 0);
        if (t == typeof(Colour)) return ReadColour(v);
        if (t == typeof(Sprite)) return ReadSprite(v);
        if (t == typeof(Sprite[])) return v.EnumerateArray().Select(ReadSprite).ToArray();
        if (t == typeof(SoundClip))
        {
            var name = Text(v);
            return _sounds.TryGet(name, out var clip) ? clip : throw new FormatException($"no sound \"{Shorten(name)}\"");
        }
        if (t == typeof(EaseKind))
            return Ease.TryParse(Text(v), out var ease) ? ease : throw new FormatException($"no ease \"{Shorten(Text(v))}\"");
        if (t.IsEnum)
            return Enum.TryParse(t, Text(v), true, out var e) && Enum.IsDefined(t, e) ? e : throw new FormatException($"no {t.Name} \"{Shorten(Text(v))}\"");
        if (t == typeof(ButtonBinding))
        {
            pending.Add(new PendingReference
            {
                File = file, ObjectPath = node.Path, Field = field,
                Target = Substitute(Text(v.GetProperty("target")), vars),
                Handler = Substitute(Text(v.GetProperty("handler")), vars),
            });
            return null;
        }
        if (IsReference(t))
        {
            pending.Add(new PendingReference
            {
                File = file, ObjectPath = node.Path, Field = field,
                Target = Substitute(Text(v), vars),
                ComponentType = t == typeof(SceneObject) ? null : t,
            });
            return null;
        }
        throw new FormatException($"fields of type {t.Name} cannot be set from a file");
    }

    private Sprite ReadSprite(JsonElement v)
    {
        var name = Text(v);
        if (!_sprites.TryGet(name, out var sprite)) throw new FormatException($"no sprite \"{Shorten(name)}\"");
        _named.Add(sprite);
        return sprite;
    }

    /// <summary>A string value; null or any other kind is refused.</summary>
    private static string Text(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"expected a string, not {v.ValueKind.ToString().ToLowerInvariant()}");

    /// <summary>A finite number of sensible size; beyond float range reads as infinity, which is refused too.</summary>
    private static float Number(JsonElement v)
    {
        var x = v.GetSingle();
        return float.IsFinite(x) && Math.Abs(x) <= MaxMagnitude ? x : throw new FormatException($"number {v.GetRawText()} is out of range");
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    private static Dictionary<string, List<NodePlan>> ResolveReferences(ScenePlan plan, List<PendingReference> pending)
    {
        var byName = new Dictionary<string, List<NodePlan>>();
        var byPath = new Dictionary<string, NodePlan>();
        var repeatedPaths = new HashSet<string>();
        foreach (var root in plan.Roots) Index(root);
        foreach (var r in pending)
        {
            NodePlan? target = null;
            if (repeatedPaths.Contains(r.Target))
                throw new ContentException(r.File, r.ObjectPath, $"reference \"{r.Target}\" names more than one object");
            if (r.Target.Contains('/')) byPath.TryGetValue(r.Target, out target);
            else if (byName.TryGetValue(r.Target, out var list))
            {
                if (list.Count > 1) throw new ContentException(r.File, r.ObjectPath, $"reference \"{r.Target}\" names {list.Count} objects; give its path");
                target = list[0];
            }
            if (target is null) throw new ContentException(r.File, r.ObjectPath, $"dangling reference to \"{r.Target}\"");
            if (r.ComponentType is { } ct && !target.Components.Any(c => ct.IsAssignableFrom(c.Type)))
                throw new ContentException(r.File, r.ObjectPath, $"\"{r.Target}\" has no {ct.Name}");
            if (r.Handler is { } handler && !target.Components.Exists(c => MethodBinder.Action(c.Type, handler) is not null))
                throw new ContentException(r.File, r.ObjectPath, $"\"{r.Target}\" has no handler \"{Shorten(handler)}\"");
            r.Field.Value = r.Handler is null ? new ObjectReference(target, r.ComponentType) : new BindingPlan(target, r.Handler);
        }
        return byName;

        void Index(NodePlan node)
        {
            if (!byName.TryGetValue(node.Name, out var list)) byName[node.Name] = list = new List<NodePlan>();
            list.Add(node);
            if (!byPath.TryAdd(node.Path, node)) repeatedPaths.Add(node.Path);
            foreach (var child in node.Children) Index(child);
        }
    }

    private string FullPath(string file)
    {
        if (!IsSafeName(file)) throw new ContentException(Shorten(file), "", "scene files must stay inside the scenes folder");
        return Path.Combine(_sceneFolder, file);
    }

    internal static bool IsSafeName(string file) =>
        file.Length is > 0 and <= 255 && !file.Contains("..") && !Path.IsPathRooted(file) && !file.Any(char.IsControl);

    private static string Substitute(string text, Dictionary<string, JsonElement> vars) => IncludeExpansion.Substitute(text, vars);

    private static JsonElement Resolve(JsonElement v, Dictionary<string, JsonElement> vars) => IncludeExpansion.Resolve(v, vars);

    private static Vector2 ReadVector2(JsonElement v)
    {
        var a = v.EnumerateArray().Select(Number).ToArray();
        return a.Length == 2 ? new Vector2(a[0], a[1]) : throw new FormatException("expected [x, y]");
    }

    private static Vector3 ReadVector3(JsonElement v, float defaultZ)
    {
        var a = v.EnumerateArray().Select(Number).ToArray();
        return a.Length switch
        {
            2 => new Vector3(a[0], a[1], defaultZ),
            3 => new Vector3(a[0], a[1], a[2]),
            _ => throw new FormatException("expected [x, y] or [x, y, z]"),
        };
    }

    private static Colour ReadColour(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Colour.TryParse(v.GetString()!, out var c) ? c : throw new FormatException($"bad colour \"{v.GetString()}\"");
        var a = v.EnumerateArray().Select(Number).ToArray();
        if (a.Any(x => x is < 0 or > 1)) throw new FormatException("colour parts must lie in 0..1");
        return a.Length switch
        {
            3 => new Colour(a[0], a[1], a[2], 1),
            4 => new Colour(a[0], a[1], a[2], a[3]),
            _ => throw new FormatException("expected \"#RRGGBB\" or [r, g, b, a]"),
        };
    }
}
