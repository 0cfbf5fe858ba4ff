/*
 * Turns the JSON of one scene or template file into GameObject trees in two passes. BuildScene and
 * BuildTemplate each make a builder for a single file; BuildObject then recurses through the
 * objects, clones templates, attaches components and queues their "fields" elements in pending.
 * SetFields fills the components afterwards, with ReadEngineValue resolving events, assets and
 * references, the last by walking down from roots or from the component's own object. The first
 * problem in the data stops the build with an exception that gives the place in the JSON.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tidewrack.Engine;

/// <summary>Builds the template-owned object trees of one scene or template file. Objects and components come
/// first; field values are set once the whole file is built, so references may point anywhere in it.</summary>
internal sealed class SceneBuilder
{
    private static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "transform", "children", "components", "template" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };
    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };
    private static readonly string[] ListenerKeys = { "target", "method", "argument" };
    /// <summary>
    /// Settable fields by type, kept across files to avoid repeating the reflection; shared by all
    /// builders, hence concurrent.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordFields> SceneFields = new();

    private readonly string file;
    private readonly TemplateCache templates;
    /// <summary>
    /// Starting points of absolute reference paths, so the list must be complete before SetFields
    /// runs.
    /// </summary>
    private readonly List<GameObject> roots = new();
    /// <summary>
    /// The elements read from their JsonDocument, which must stay undisposed until SetFields is
    /// done.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path)> pending = new();

    private SceneBuilder(string file, TemplateCache templates)
    {
        this.file = file;
        this.templates = templates;
    }

    /// <summary>The roots of a scene file: {"objects": [...]}.</summary>
    public static List<GameObject> BuildScene(JsonElement document, string file, TemplateCache templates)
    {
        var b = new SceneBuilder(file, templates);
        try
        {
            // Must come first: TryGetProperty throws InvalidOperationException on anything but an
            // object, and the catch below would report that as bad Unicode.
            b.CheckKeys(document, "", new[] { "objects" }, "a scene");
            if (!document.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                throw b.Error("objects", "a scene needs an array \"objects\"");
            }

            var i = 0;
            foreach (var o in objects.EnumerateArray())
            {
                // The index becomes part of the error path: the second component of the first
                // object is "objects[0].components[1]".
                b.roots.Add(b.BuildObject(o, null, $"objects[{i++}]", null));
            }

            b.SetFields();
            return b.roots;
        }
        catch (InvalidOperationException ex)
        {
            throw b.NotUnicode(ex);
        }
    }

    /// <summary>The root of a template file (the file is one object). <paramref name="created"/> sees the root
    /// as soon as it exists, so references back to the template can resolve while it is built.</summary>
    public static GameObject BuildTemplate(JsonElement document, string file, string defaultName, TemplateCache templates, Action<GameObject> created)
    {
        var b = new SceneBuilder(file, templates);
        try
        {
            var root = b.BuildObject(document, null, "", go =>
            {
                // Runs before BuildObject applies the file's own keys, so a default name set here
                // replaces "GameObject" or the name of a cloned template.
                if (!document.TryGetProperty("name", out _))
                {
                    go.Name = defaultName;
                }

                b.roots.Add(go);
                created(go);
            });
            b.SetFields();
            return root;
        }
        catch (InvalidOperationException ex)
        {
            throw b.NotUnicode(ex);
        }
    }

    // --- objects ---------------------------------------------------------------------------------

    private GameObject BuildObject(JsonElement e, GameObject? parent, string path, Action<GameObject>? created)
    {
        CheckKeys(e, path, ObjectKeys, "an object");
        GameObject go;
        // With a "template" key the object starts as a copy of that template's tree, and the keys
        // below are applied on top: simple values replace the copied ones, while listed components
        // and children are added.
        if (e.TryGetProperty("template", out var template))
        {
            var name = String(template, Join(path, "template"));
            // Cloning asks for GetComplete where a field reference asks for GetForReference: a
            // copy of a half-built object would lack whatever is added to it later, while a
            // reference needs only its identity.
            var source = templates.GetComplete(name, out var error)
                ?? throw Error(Join(path, "template"), error);
            go = ObjectCloner.CloneTree(source);
        }
        else
        {
            go = new GameObject("GameObject", null, template: true);
        }

        // Position, rotation and scale are read below as local values, so they are relative to
        // this parent.
        if (parent != null)
        {
            go.Transform.SetParentSilently(parent.Transform, false);
        }

        created?.Invoke(go);
        // A key given twice is applied twice, so the last value stays. The keys without a case are
        // handled before or after the loop, which fixes their order whatever their place in the
        // file: template, then components, then children.
        foreach (var p in e.EnumerateObject())
        {
            var at = Join(path, p.Name);
            switch (p.Name)
            {
                case "name":
                    go.Name = String(p.Value, at);
                    break;
                case "tag":
                    go.Tag = String(p.Value, at);
                    break;
                case "layer":
                    go.Layer = Layer(p.Value, at);
                    break;
                case "active":
                    go.activeSelf = Read<bool>(p.Value, at);
                    break;
                case "transform":
                    ApplyTransform(go.Transform, p.Value, at);
                    break;
            }
        }

        if (e.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var c in Array(components, Join(path, "components")))
            {
                AddComponent(go, c, Join(path, "components") + $"[{i++}]");
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var c in Array(children, Join(path, "children")))
            {
                // The result can be dropped, because the child attaches itself to go through the
                // parent argument.
                BuildObject(c, go, Join(path, "children") + $"[{i++}]", null);
            }
        }

        return go;
    }

    /// <summary>
    /// A string is looked up by name, and the −1 for an unknown one becomes an error. Anything else
    /// must read as an integer in range: 31 passes, 32 is refused.
    /// </summary>
    private int Layer(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var layer = Layers.NameToLayer(e.GetString()!);
            return layer >= 0 ? layer : throw Error(path, $"unknown layer '{e.GetString()}' (see data/{Layers.FileName})");
        }

        var number = Read<int>(e, path);
        return number is >= 0 and < 32 ? number : throw Error(path, $"layer {number} is not between 0 and 31");
    }

    /// <summary>
    /// Parts left out keep their current value, such as the pose copied from a template.
    /// </summary>
    private void ApplyTransform(Transform t, JsonElement e, string path)
    {
        CheckKeys(e, path, TransformKeys, "a transform");
        if (e.TryGetProperty("position", out var position))
        {
            t.LocalPosition = Read<Vector3>(position, Join(path, "position"));
        }

        if (e.TryGetProperty("rotation", out var rotation))
        {
            var at = Join(path, "rotation");
            // Four array items or a "w" key mean a quaternion; other shapes are read as Euler
            // angles. So [0, 0, 0, 1] is a quaternion and [0, 90, 0] goes to Quat.Euler.
            var isQuaternion = rotation.ValueKind == JsonValueKind.Array ? rotation.GetArrayLength() == 4
                : rotation.ValueKind == JsonValueKind.Object && rotation.TryGetProperty("w", out _);
            // Written values need not have unit length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
            t.LocalRotation = isQuaternion
                ? Quaternion.Normalize(Read<Quaternion>(rotation, at))
                : Quat.Euler(Read<Vector3>(rotation, at));
        }

        if (e.TryGetProperty("scale", out var scale))
        {
            t.LocalScale = Read<Vector3>(scale, Join(path, "scale"));
        }
    }

    /// <summary>
    /// Creates one component through its parameterless constructor and only queues its fields,
    /// since they may refer to objects that come later in the file.
    /// </summary>
    private void AddComponent(GameObject go, JsonElement e, string path)
    {
        CheckKeys(e, path, ComponentKeys, "a component");
        if (!e.TryGetProperty("type", out var typeName))
        {
            throw Error(path, "a component needs a \"type\"");
        }

        var type = ComponentTypes.Find(String(typeName, Join(path, "type")), out var error)
            ?? throw Error(Join(path, "type"), error);
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            // Reflection wraps an exception from the constructor in a TargetInvocationException,
            // so the base exception has the useful message.
            throw Error(Join(path, "type"), $"{type.Name} cannot be created: {ex.GetBaseException().Message}");
        }

        // No callbacks here: the fields are still unset and the rest of the tree may not exist
        // yet.
        go.AddComponent(component, runCallbacks: false);
        if (e.TryGetProperty("enabled", out var enabled))
        {
            component.enabledSelf = Read<bool>(enabled, Join(path, "enabled"));
        }

        if (e.TryGetProperty("fields", out var fields))
        {
            pending.Add((component, fields, Join(path, "fields")));
        }
    }

    // --- field values ------------------------------------------------------------------------------

    private void SetFields()
    {
        foreach (var (component, fields, path) in pending)
        {
            // Made for each component's object, because relative reference paths start from it.
            var options = OptionsFor(component.GameObject);
            try
            {
                JsonRecords.Populate(fields, component, new JsonPath(path), options);
            }
            catch (JsonRecordException ex)
            {
                // The reader reports only the JSON path and the problem; Error adds the file.
                throw Error(ex.JsonPath, ex.Problem);
            }
        }
    }

    /// <summary>
    /// Reading rules for the components of one object. The filter admits public fields and those
    /// marked with SceneFieldAttribute, and the callback captures the owner so that ReadEngineValue
    /// can resolve relative paths.
    /// </summary>
    private JsonReadOptions OptionsFor(GameObject owner) => new()
    {
        Strict = true,
        FieldsOf = static t => SceneFields.GetOrAdd(t, static type => RecordFields.Collect(type,
            static f => f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute)))),
        ReadEngineValue = (e, type, path) => ReadEngineValue(e, type, path.ToString(), owner),
    };

    /// <summary>
    /// Reads a value of an engine type: an event from an array, a shared asset from its name, or a
    /// GameObject, Transform or component from a reference object. Failures are thrown as
    /// JsonRecordException, which SetFields turns into an error naming the file.
    /// </summary>
    private object? ReadEngineValue(JsonElement e, Type type, string path, GameObject owner)
    {
        // An explicit null is accepted for all the types handled here and leaves the field empty.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (typeof(SceneEventBase).IsAssignableFrom(type))
        {
            return ReadEvent(e, type, path, owner);
        }

        if (typeof(ISharedAsset).IsAssignableFrom(type))
        {
            var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new JsonRecordException(path, $"expected the name of a {type.Name}");
            // Only a null result is an error here. A type made through its name constructor can
            // supply a substitute instead, as Texture2D does with a white picture for a missing
            // file.
            return SceneAssets.Load(type, name, out var error) ?? throw new JsonRecordException(path, error);
        }

        if (!typeof(EngineObject).IsAssignableFrom(type) && type != typeof(Transform))
        {
            throw new JsonRecordException(path, $"fields of type {type.Name} cannot be set from scene data");
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new JsonRecordException(path, "expected a reference {\"ref\": \"/path\"} or {\"template\": \"Name\"}");
        }

        var hasRef = e.TryGetProperty("ref", out var refPath);
        var hasTemplate = e.TryGetProperty("template", out var templateName);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is not ("ref" or "template" or "component"))
            {
                throw new JsonRecordException(path + "." + p.Name, $"unknown key '{p.Name}' in a reference (expected ref, template, component)");
            }
        }

        // Equal flags mean both keys or neither; exactly one is allowed.
        if (hasRef == hasTemplate)
        {
            throw new JsonRecordException(path, "a reference names either \"ref\" or \"template\"");
        }

        GameObject target;
        if (hasRef)
        {
            target = FindByPath(String(refPath, path + ".ref"), owner, path + ".ref");
        }
        else
        {
            var name = String(templateName, path + ".template");
            target = templates.GetForReference(name, out var error) ?? throw new JsonRecordException(path + ".template", error);
        }

        // Returns before "component" is looked at, so that key has no effect on a Transform field.
        if (type == typeof(Transform))
        {
            return target.Transform;
        }

        // The field's own type is looked up unless "component" names a class that fits it, which
        // lets a field of a base type say which component it means.
        var wanted = type;
        if (e.TryGetProperty("component", out var componentName))
        {
            var named = ComponentTypes.Find(String(componentName, path + ".component"), out var error)
                ?? throw new JsonRecordException(path + ".component", error);
            if (!type.IsAssignableFrom(named))
            {
                throw new JsonRecordException(path + ".component", $"a {named.Name} does not fit a field of type {type.Name}");
            }

            wanted = named;
        }
        else if (type.IsAssignableFrom(typeof(GameObject)))
        {
            // Without a "component" key, a field of type GameObject or of one of its base types
            // receives the object itself.
            return target;
        }

        return target.GetComponent(wanted)
            ?? throw new JsonRecordException(path, $"unresolved reference: '{target.Name}' has no {wanted.Name}");
    }

    /// <summary>
    /// Builds a new event from its listeners; an empty array gives an event with none. Methods are
    /// looked up here so that a wrong name fails during the build, though the event receives only
    /// the target, the method name and the argument.
    /// </summary>
    private SceneEventBase ReadEvent(JsonElement e, Type type, string path, GameObject owner)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new JsonRecordException(path, "expected an array of listeners [{\"target\": \"/path\", \"method\": \"Name\"}]");
        }

        var ev = (SceneEventBase)Activator.CreateInstance(type)!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = path + $"[{i++}]";
            CheckKeys(item, at, ListenerKeys, "a listener");
            if (!item.TryGetProperty("target", out var targetPath) || !item.TryGetProperty("method", out var methodName))
            {
                throw new JsonRecordException(at, "a listener needs \"target\" and \"method\"");
            }

            var target = FindByPath(String(targetPath, at + ".target"), owner, at + ".target");
            var method = String(methodName, at + ".method");
            var candidates = ListenerMethods(target, method);
            if (candidates.Count == 0)
            {
                throw new JsonRecordException(at + ".method", $"no component of '{target.Name}' has a method '{method}' with at most one parameter");
            }

            // A missing or null argument is stored as null, even if the method takes a parameter.
            object? argument = null;
            if (item.TryGetProperty("argument", out var arg) && arg.ValueKind != JsonValueKind.Null)
            {
                // The first candidate with one parameter decides the type the argument is
                // converted to, so among overloads the order of ListenerMethods matters.
                var takesOne = candidates.FirstOrDefault(m => m.GetParameters().Length == 1)
                    ?? throw new JsonRecordException(at + ".argument", $"'{method}' on '{target.Name}' takes no argument");
                // The owner's options let the argument be a reference too, with relative paths
                // starting from the same object as the target's.
                argument = JsonRecords.ReadValue(arg, takesOne.GetParameters()[0].ParameterType, new JsonPath(at + ".argument"), OptionsFor(owner));
            }

            ev.AddPersistentListener(target, method, argument);
        }

        return ev;
    }

    private static List<MethodInfo> ListenerMethods(GameObject target, string name)
    {
        var list = new List<MethodInfo>();
        foreach (var c in target.components)
        {
            // Reflection on a class leaves out the private methods of its base classes, so each
            // class is asked for its own, from the most derived up to but not including Component.
            // An overridden method is therefore listed once for each class that declares it, the
            // most derived first.
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                list.AddRange(t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1));
            }
        }

        return list;
    }

    /// <summary>"/Root/Child" from the file's roots; otherwise relative to <paramref name="from"/>, where ".." is
    /// the parent and "." the object itself.</summary>
    private GameObject FindByPath(string refPath, GameObject from, string jsonPath)
    {
        if (refPath.Length == 0)
        {
            throw new JsonRecordException(jsonPath, "an empty reference path");
        }

        // Null stands for the level above the roots, where an absolute path begins. From
        // "/Ship/Deck", the path "../Mast" climbs to Ship and then picks its child Mast. The
        // walked text serves only the error messages.
        GameObject? at = refPath.StartsWith('/') ? null : from;
        var walked = refPath.StartsWith('/') ? "" : ".";
        // Empty parts are dropped, so "/Ship//Deck/" means the same as "/Ship/Deck".
        foreach (var part in refPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                // A root has no parent, so ".." fails there instead of returning to the level of
                // the roots; one root reaches another only by an absolute path.
                at = at?.Transform.Parent?.GameObject
                    ?? throw new JsonRecordException(jsonPath, $"unresolved reference '{refPath}': '..' climbs above the file's roots");
                walked += "/..";
                continue;
            }

            var candidates = at == null ? roots : at.Transform.children.Select(c => c.GameObject);
            // Two matches are enough to prove ambiguity. Siblings may share a name as long as no
            // path steps through it.
            var matches = candidates.Where(g => g.Name == part).Take(2).ToList();
            if (matches.Count != 1)
            {
                var under = walked.Length == 0 ? "the file's roots" : $"'{walked}'";
                throw new JsonRecordException(jsonPath, matches.Count == 0
                    ? $"unresolved reference '{refPath}': no object '{part}' under {under}"
                    : $"ambiguous reference '{refPath}': more than one '{part}' under {under}");
            }

            at = matches[0];
            walked += "/" + part;
        }

        // Still null when the path held no names, as with "/".
        return at ?? throw new JsonRecordException(jsonPath, $"unresolved reference '{refPath}': it names no object");
    }

    // --- helpers -----------------------------------------------------------------------------------

    private T Read<T>(JsonElement e, string path)
    {
        // Reads the plain values of objects and transforms, outside the component fields, and
        // rethrows the reader's errors with the file added.
        try
        {
            return (T)JsonRecords.ReadValue(e, typeof(T), new JsonPath(path), JsonRecords.Lenient)!;
        }
        catch (JsonRecordException ex)
        {
            throw Error(ex.JsonPath, ex.Problem);
        }
    }

    private string String(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(path, "expected a string");

    private JsonElement.ArrayEnumerator Array(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Error(path, "expected an array");

    /// <summary>
    /// Refuses anything but an object whose keys are all allowed, so a misspelt key stops the build
    /// instead of being ignored. Case counts: "Name" is not "name".
    /// </summary>
    private void CheckKeys(JsonElement e, string path, string[] allowed, string what)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, $"expected {what} (a JSON object)");
        }

        foreach (var p in e.EnumerateObject())
        {
            // System.Array is written out because plain Array means the method above.
            if (System.Array.IndexOf(allowed, p.Name) < 0)
            {
                throw Error(Join(path, p.Name), $"unknown key '{p.Name}' in {what} (expected {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// An empty path is the top of the file and gets no dot: "" and "name" give "name", while
    /// "objects[0]" and "name" give "objects[0].name".
    /// </summary>
    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions
    /// after ?? or in a conditional.
    /// </summary>
    private SceneDataException Error(string path, string problem) => new(file, path, problem);

    /// <summary>A lone surrogate escape in a key or string: the parser takes it, reading it as text fails.</summary>
    private SceneDataException NotUnicode(InvalidOperationException ex) => new(file, "", "text that is not valid Unicode: " + ex.Message);
}
