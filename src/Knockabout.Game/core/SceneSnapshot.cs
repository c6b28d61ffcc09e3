using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Core;

/// <summary>
/// A saved sandbox scene: every spawned object by kind and template, its pose and every body's pose,
/// velocity and sleep, as gzip-compressed JSON with a format version (see the README's "Saved scenes").
/// Reading checks the whole file before anything is built, so a refused file changes nothing.
/// </summary>
public sealed class SceneSnapshot
{
    public const string Format = "knockabout-scene";

    /// <summary>The version this build writes; it reads this one and every older one.</summary>
    public const int Version = 1;

    public readonly record struct Body(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity, bool Asleep);

    public sealed record Thing(Type Kind, string Template, Vector3 Position, Quaternion Rotation, IReadOnlyList<Body> Bodies);

    public IReadOnlyList<Thing> Things { get; }

    public SceneSnapshot(IReadOnlyList<Thing> things) => Things = things;

    /// <summary>What a refused file gets: its reason, fit for the player.</summary>
    public sealed class Refused(string reason, bool newer = false) : Exception(reason)
    {
        public bool Newer { get; } = newer;
    }

    // ------------------------------------------------------------ taking and writing

    /// <summary>True for a live object spawned from a template at the top of the scene: what a scene is made of.</summary>
    public static bool IsPlaced(GameObject go) => go.template is not null && go.IsAlive && go.transform.parent is null;

    /// <summary>Every placed object (a torn-off limb is not one). Only copies values: the formatting and compressing
    /// (<see cref="ToBytes"/>) touch nothing live and may run on another thread.</summary>
    public static SceneSnapshot Take(Runtime runtime)
    {
        var placed = runtime.FindObjectsOfType<CreatbleObject>();
        var things = new List<Thing>(placed.Length);
        var bodies = new List<Rigidbody>();
        foreach (var c in placed)
        {
            var go = c.gameObject;
            if (!IsPlaced(go))
                continue;
            go.GetComponentsInChildren(bodies);
            var saved = new Body[bodies.Count];
            for (var i = 0; i < saved.Length; i++)
            {
                var b = bodies[i];
                saved[i] = new Body(b.position, b.rotation, b.velocity, b.angularVelocity, b.IsSleeping());
            }
            var t = go.transform;
            things.Add(new Thing(c.TypeObject, go.template!.name, t.position, t.rotation, saved));
            bodies.Clear();
        }
        return new SceneSnapshot(things);
    }

    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        // written straight out, no tree in between, and compressed fast: an autosave or a save key must not stutter
        using (var zip = new GZipStream(output, CompressionLevel.Fastest))
        using (var w = new Utf8JsonWriter(zip))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartArray("objects");
            foreach (var t in Things)
            {
                w.WriteStartObject();
                w.WriteString("kind", t.Kind.ToString());
                w.WriteString("template", t.Template);
                Numbers(w, "position", t.Position);
                Numbers(w, "rotation", t.Rotation);
                w.WriteStartArray("bodies");
                foreach (var b in t.Bodies)
                {
                    w.WriteStartObject();
                    Numbers(w, "position", b.Position);
                    Numbers(w, "rotation", b.Rotation);
                    Numbers(w, "velocity", b.Velocity);
                    Numbers(w, "angularVelocity", b.AngularVelocity);
                    w.WriteBoolean("asleep", b.Asleep);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return output.ToArray();
    }

    private static void Numbers(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    private static void Numbers(Utf8JsonWriter w, string name, Quaternion q)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(q.X);
        w.WriteNumberValue(q.Y);
        w.WriteNumberValue(q.Z);
        w.WriteNumberValue(q.W);
        w.WriteEndArray();
    }

    // ------------------------------------------------------------ reading

    /// <summary>Reads a file's bytes; throws <see cref="Refused"/> for anything but a whole snapshot this build can read.</summary>
    public static SceneSnapshot FromBytes(byte[] bytes)
    {
        JsonNode? root;
        try
        {
            using var zip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            root = JsonNode.Parse(zip);
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or IOException)
        {
            throw new Refused($"it is not a saved scene or it is damaged ({ex.Message})");
        }
        if (root is not JsonObject o || Str(o, "format") != Format)
            throw new Refused("it is not a saved scene");
        var version = o["version"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : throw new Refused("it has no format version");
        if (version > Version)
            throw new Refused($"it was saved by a newer version of the game (format {version}; this one reads up to {Version})", newer: true);
        if (version < 1)
            throw new Refused($"its format version {version} is not one the game ever wrote");
        if (o["objects"] is not JsonArray objects)
            throw new Refused("it is damaged: it has no list of objects");
        var things = new List<Thing>();
        foreach (var node in objects)
        {
            if (node is not JsonObject t || !Enum.TryParse<Type>(Str(t, "kind"), out var kind) || Str(t, "template") is not { Length: > 0 } template)
                throw new Refused($"it is damaged: object {things.Count + 1} has no kind or template");
            if (t["bodies"] is not JsonArray bodies)
                throw new Refused($"it is damaged: object {things.Count + 1} has no bodies");
            things.Add(new Thing(kind, template, Vec(t, "position"), Rot(t, "rotation"),
                bodies.Select(b => b is JsonObject body
                    ? new Body(Vec(body, "position"), Rot(body, "rotation"), Vec(body, "velocity"), Vec(body, "angularVelocity"),
                        body["asleep"] is JsonValue a && a.TryGetValue<bool>(out var asleep) && asleep)
                    : throw new Refused("it is damaged: a body is not an object")).ToArray()));
        }
        return new SceneSnapshot(things);
    }

    private static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static float[] Floats(JsonObject o, string key, int count)
    {
        if (o[key] is not JsonArray a || a.Count != count)
            throw new Refused($"it is damaged: '{key}' is not {count} numbers");
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = a[i] is JsonValue v && v.TryGetValue<float>(out var f) && float.IsFinite(f)
                ? f
                : throw new Refused($"it is damaged: '{key}' holds something that is not a number");
        return values;
    }

    private static Vector3 Vec(JsonObject o, string key)
    {
        var f = Floats(o, key, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Quaternion Rot(JsonObject o, string key)
    {
        var f = Floats(o, key, 4);
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        return q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : throw new Refused($"it is damaged: '{key}' is no rotation");
    }
}
