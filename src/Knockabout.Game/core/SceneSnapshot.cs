using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Vehicles;
using Knockabout.Game.Characters;
using Knockabout.Game.Monsters;
using Knockabout.Game.Props;

namespace Knockabout.Game.Core;

/// <summary>
/// A saved sandbox scene: every spawned object by kind and template, its pose, every body's pose, velocity and
/// sleep, and what each kind carries on with (health, ragdoll, held weapon, lit fuse, wheels); limbs torn off and
/// pieces of broken props as loose objects of their own; the characters' mode and the registry's counts. Written
/// as gzip-compressed JSON with a format version (docs/scene-format.md). Reading checks the whole file before
/// anything is built, so a refused file changes nothing.
/// </summary>
public sealed class SceneSnapshot
{
    public const string Format = "knockabout-scene";

    /// <summary>The version this build writes; it reads this one and every older one.</summary>
    public const int Version = 2;

    /// <summary>A body's pose and motion; <see cref="Strength"/> is a body part's strength left (NaN: not a body part).</summary>
    public readonly record struct Body(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity, bool Asleep, float Strength = float.NaN);

    /// <summary>A ragdoll's muscle state: alive or limp, driven by the animation or simulated, off its feet, and held active by something near.</summary>
    public sealed record Muscles(RagdollState State, RagdollMode Mode, bool Unbalanced, bool Active);

    public sealed record Thing(Type Kind, string Template, Vector3 Position, Quaternion Rotation, IReadOnlyList<Body> Bodies)
    {
        /// <summary>Health left (characters, the monster); null for kinds without it.</summary>
        public float? Health { get; init; }

        /// <summary>Game seconds since it died; null while alive.</summary>
        public float? DeadFor { get; init; }

        public Muscles? Ragdoll { get; init; }

        /// <summary>The index of the weapon in this character's hand among the scene's objects; -1 for none.</summary>
        public int Holds { get; init; } = -1;

        /// <summary>Game seconds left on a lit fuse; null while unlit.</summary>
        public float? Fuse { get; init; }

        /// <summary>The fastest a prop moved near something since its last contact: what its next contact hands on.</summary>
        public float Peak { get; init; }

        public CarController.WheelState? Wheels { get; init; }
    }

    public enum LooseKind { Limb, Piece }

    /// <summary>
    /// A limb torn off a character (<see cref="Index"/> is the muscle it was severed at, its bodies in muscle order)
    /// or a piece of a broken prop (<see cref="Index"/> is which piece). <see cref="Owner"/> is the index of the
    /// character it came from among the objects; below 0 for one that is gone, the same number for limbs of the same one.
    /// </summary>
    public sealed record Loose(LooseKind What, Type Kind, string Template, int Index, int Owner, IReadOnlyList<Body> Bodies)
    {
        /// <summary>A piece's seconds lying still so far (it dissolves after a while).</summary>
        public float Rest { get; init; }
    }

    public IReadOnlyList<Thing> Things { get; }

    public IReadOnlyList<Loose> Looses { get; }

    /// <summary>What the characters were doing; null in a file that did not say.</summary>
    public GameMode.StateCharacters? Mode { get; }

    /// <summary>The registry's live count of each kind when it was taken.</summary>
    public IReadOnlyDictionary<Type, int> Counters { get; }

    public SceneSnapshot(IReadOnlyList<Thing> things, IReadOnlyList<Loose>? looses = null, GameMode.StateCharacters? mode = null,
        IReadOnlyDictionary<Type, int>? counters = null)
    {
        Things = things;
        Looses = looses ?? [];
        Mode = mode;
        Counters = counters ?? new Dictionary<Type, int>();
    }

    /// <summary>What a refused file gets: its reason, fit for the player.</summary>
    public sealed class Refused(string reason, bool newer = false) : Exception(reason)
    {
        public bool Newer { get; } = newer;
    }

    // ------------------------------------------------------------ taking and writing

    /// <summary>True for a live object spawned from a template at the top of the scene: what a scene is made of.</summary>
    public static bool IsPlaced(GameObject go) => go.template is not null && go.IsAlive && go.transform.parent is null;

    /// <summary>True for a limb or a broken piece lying at the top of the scene on its own.</summary>
    public static bool IsLoose(GameObject go) =>
        go.IsAlive && go.transform.parent is null && (go.GetComponent<MuscleCollisionRelay>() is not null || go.GetComponent<CubePart>() is { _brokenFrom: not null });

    public static bool IsCharacter(Type kind) => kind is Type.Borodach or Type.Gopnik or Type.Rabbit or Type.Bum;

    /// <summary>
    /// Everything at the top of the scene: placed objects, torn-off limbs, broken pieces. Only copies values: the
    /// formatting and compressing (<see cref="ToBytes"/>) touch nothing live and may run on another thread.
    /// </summary>
    public static SceneSnapshot Take(Runtime runtime)
    {
        var roots = runtime.ActiveScene.GetRootGameObjects();
        var things = new List<Thing>(roots.Count);
        var looses = new List<Loose>();
        var index = new Dictionary<GameObject, int>();
        var held = new List<(int Thing, GameObject Weapon)>();
        var gone = new Dictionary<RagdollController, int>();
        var bodies = new List<Rigidbody>();
        foreach (var go in roots)
        {
            if (!go.activeInHierarchy || !go.IsAlive)
                continue;
            if (go.GetComponent<CreatbleObject>() is { } c)
            {
                if (!IsPlaced(go))
                    continue;
                index[go] = things.Count;
                things.Add(TakeThing(c, bodies, looses, held, things.Count));
            }
            else if (go.GetComponent<MuscleCollisionRelay>() is { ragdoll: { IsDestroyed: true } ragdoll } relay)
                TakeGoneLimb(go, relay, ragdoll, gone, looses);
            else if (go.GetComponent<CubePart>() is { _brokenFrom: { } from, _piece: >= 0 } piece && from.GetComponent<CreatbleObject>() is { } kind)
                looses.Add(new Loose(LooseKind.Piece, kind.TypeObject, from.name, piece._piece, -1, [Saved(go.GetComponent<Rigidbody>()!)])
                {
                    Rest = piece._restTime,
                });
        }
        foreach (var (thing, weapon) in held)
            if (index.TryGetValue(weapon, out var w))
                things[thing] = things[thing] with { Holds = w };
        var counters = new Dictionary<Type, int>();
        if (runtime.FindObjectOfType<ObjectContainer>() is { } container)
            foreach (var kind in Enum.GetValues<Type>())
                if (container.CurrentCount(kind) is > 0 and var n)
                    counters[kind] = n;
        return new SceneSnapshot(things, looses, runtime.FindObjectOfType<GameMode>()?.StateGameCharacters, counters);
    }

    private static Body Saved(Rigidbody b, float strength = float.NaN) =>
        new(b.position, b.rotation, b.velocity, b.angularVelocity, b.IsSleeping(), strength);

    private static Thing TakeThing(CreatbleObject c, List<Rigidbody> bodies, List<Loose> looses, List<(int, GameObject)> held, int at)
    {
        var go = c.gameObject;
        var kind = c.TypeObject;
        var character = IsCharacter(kind) ? go.GetComponent<Character>() : null;
        go.GetComponentsInChildren(bodies);
        var saved = new Body[bodies.Count];
        for (var i = 0; i < saved.Length; i++)
            saved[i] = Saved(bodies[i], character is null ? float.NaN : Strength(bodies[i]));
        bodies.Clear();
        var t = go.transform;
        var thing = new Thing(kind, go.template!.name, t.position, t.rotation, saved);
        if (character is not null)
        {
            var ragdoll = character._ragdoll;
            thing = thing with
            {
                Health = character._health?._currentHealth,
                DeadFor = character._health is { IsDead: true } h ? h.DeadFor : null,
                Ragdoll = ragdoll is null ? null : new Muscles(ragdoll.state, ragdoll.mode, ragdoll.balance is { forceActive: true }, character._isActivePuppetMode),
            };
            if (character._weapon?._currentWeapon is { } weapon)
                held.Add((at, weapon.gameObject));
            if (ragdoll is not null)
                TakeLimbs(kind, go.template!.name, ragdoll, at, looses);
            return thing;
        }
        switch (kind)
        {
            case Type.Monster when go.GetComponent<MonsterHealth>() is { } health:
                return thing with { Health = health._currentHealth, DeadFor = health.IsDead ? 0f : null };
            case Type.Gelik or Type.Taxi when go.GetComponentInChildren<CarController>() is { } car:
                return thing with { Wheels = car.SaveWheels() };
        }
        if (go.GetComponent<UseObject>() is { } prop)
            thing = thing with { Peak = prop._maxVelocity, Fuse = (prop as Granata)?.FuseLeft };
        return thing;
    }

    private static float Strength(Rigidbody b) => b.GetComponent<CharacterPart>() is { } part ? part._strength : float.NaN;

    // the limbs off a body, each under the muscle it was severed at: a torn limb hangs together in a collision group of its own,
    // and parents come before children, so the first muscle of a group is where it was cut
    private static void TakeLimbs(Type kind, string template, RagdollController ragdoll, int owner, List<Loose> looses)
    {
        var muscles = ragdoll.muscles;
        for (var i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (m.isConnected || m.isRemoved || m.rigidbody.IsDestroyed || !IsCut(muscles, m))
                continue;
            var group = m.rigidbody.collisionGroup;
            var limb = new List<Body>();
            for (var k = i; k < muscles.Count; k++)
                if (muscles[k] is { isConnected: false, isRemoved: false } sub && !sub.rigidbody.IsDestroyed && sub.rigidbody.collisionGroup == group)
                    limb.Add(Saved(sub.rigidbody, Strength(sub.rigidbody)));
            looses.Add(new Loose(LooseKind.Limb, kind, template, i, owner, limb));
        }
    }

    private static bool IsCut(IReadOnlyList<Muscle> muscles, Muscle m) =>
        m.parentIndex < 0 || muscles[m.parentIndex] is var p && (p.isConnected || p.rigidbody.collisionGroup != m.rigidbody.collisionGroup);

    // a limb whose character is gone: saved once, from the first of its bodies met at the top of the scene
    private static void TakeGoneLimb(GameObject go, MuscleCollisionRelay relay, RagdollController ragdoll, Dictionary<RagdollController, int> gone, List<Loose> looses)
    {
        if (relay.muscle is not { } m || !IsCut(ragdoll.muscles, m))
            return;
        if (go.GetComponent<CharacterPart>()?._character?.gameObject.template is not { } template || template.GetComponent<CreatbleObject>() is not { } kind)
            return;
        if (!gone.TryGetValue(ragdoll, out var owner))
            gone[ragdoll] = owner = -1 - gone.Count;
        var before = looses.Count;
        TakeLimbs(kind.TypeObject, template.name, ragdoll, owner, looses);
        // every limb of that body was saved now: keep the one for this muscle and leave the rest to their own roots
        var mine = looses.FindIndex(before, l => l.Index == m.index);
        var keep = mine >= 0 ? looses[mine] : null;
        looses.RemoveRange(before, looses.Count - before);
        if (keep is not null)
            looses.Add(keep);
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
            if (Mode is { } mode)
                w.WriteString("mode", mode.ToString());
            w.WriteStartObject("counters");
            foreach (var (kind, n) in Counters)
                w.WriteNumber(kind.ToString(), n);
            w.WriteEndObject();
            w.WriteStartArray("objects");
            foreach (var t in Things)
                WriteThing(w, t);
            w.WriteEndArray();
            w.WriteStartArray("loose");
            foreach (var l in Looses)
            {
                w.WriteStartObject();
                w.WriteString(l.What == LooseKind.Limb ? "limb" : "piece", l.Kind.ToString());
                w.WriteString("template", l.Template);
                w.WriteNumber("index", l.Index);
                if (l.What == LooseKind.Limb)
                    w.WriteNumber("owner", l.Owner);
                else
                    w.WriteNumber("rest", l.Rest);
                WriteBodies(w, l.Bodies);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return output.ToArray();
    }

    private static void WriteThing(Utf8JsonWriter w, Thing t)
    {
        w.WriteStartObject();
        w.WriteString("kind", t.Kind.ToString());
        w.WriteString("template", t.Template);
        Numbers(w, "position", t.Position);
        Numbers(w, "rotation", t.Rotation);
        WriteBodies(w, t.Bodies);
        if (t.Health is { } health)
            w.WriteNumber("health", health);
        if (t.DeadFor is { } dead)
            w.WriteNumber("deadFor", dead);
        if (t.Ragdoll is { } r)
        {
            w.WriteStartObject("ragdoll");
            w.WriteString("state", r.State.ToString());
            w.WriteString("mode", r.Mode.ToString());
            w.WriteBoolean("unbalanced", r.Unbalanced);
            w.WriteBoolean("active", r.Active);
            w.WriteEndObject();
        }
        if (t.Holds >= 0)
            w.WriteNumber("holds", t.Holds);
        if (t.Fuse is { } fuse)
            w.WriteNumber("fuse", fuse);
        if (t.Peak > 0f)
            w.WriteNumber("peak", t.Peak);
        if (t.Wheels is { } c)
        {
            w.WriteStartObject("wheels");
            w.WriteNumber("steer", c.SteerAngle);
            w.WriteNumber("revs", c.Revs);
            w.WriteNumber("gear", c.Gear);
            w.WriteNumber("still", c.StillTime);
            Numbers(w, "travel", c.Travel);
            Numbers(w, "spin", c.Spin);
            Numbers(w, "spinSpeed", c.SpinSpeed);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteBodies(Utf8JsonWriter w, IReadOnlyList<Body> bodies)
    {
        w.WriteStartArray("bodies");
        foreach (var b in bodies)
        {
            w.WriteStartObject();
            Numbers(w, "position", b.Position);
            Numbers(w, "rotation", b.Rotation);
            Numbers(w, "velocity", b.Velocity);
            Numbers(w, "angularVelocity", b.AngularVelocity);
            w.WriteBoolean("asleep", b.Asleep);
            if (float.IsFinite(b.Strength))
                w.WriteNumber("strength", b.Strength);
            w.WriteEndObject();
        }
        w.WriteEndArray();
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

    private static void Numbers(Utf8JsonWriter w, string name, float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
            w.WriteNumberValue(v);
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
            things.Add(ReadThing(node, things.Count + 1));
        // version 1 holds the objects and their bodies only; everything below is version 2's and optional in it
        var looses = new List<Loose>();
        if (o["loose"] is JsonArray loose)
            foreach (var node in loose)
                looses.Add(ReadLoose(node, looses.Count + 1, things.Count));
        else if (o["loose"] is not null)
            throw new Refused("it is damaged: 'loose' is not a list");
        foreach (var t in things)
            if (t.Holds >= things.Count || t.Holds >= 0 && things[t.Holds] == t)
                throw new Refused($"it is damaged: a character holds object {t.Holds + 1}, which is not there");
        GameMode.StateCharacters? mode = Str(o, "mode") is { } m
            ? Enum.TryParse<GameMode.StateCharacters>(m, out var parsed) && Enum.IsDefined(parsed) ? parsed : throw new Refused($"it is damaged: '{m}' is no mode")
            : null;
        var counters = new Dictionary<Type, int>();
        if (o["counters"] is JsonObject counts)
            foreach (var (name, value) in counts)
                counters[Kind(name)] = value is JsonValue cv && cv.TryGetValue<int>(out var c) && c >= 0 ? c : throw new Refused($"it is damaged: the count of {name} is no count");
        return new SceneSnapshot(things, looses, mode, counters);
    }

    private static Thing ReadThing(JsonNode? node, int number)
    {
        if (node is not JsonObject t || Str(t, "template") is not { Length: > 0 } template)
            throw new Refused($"it is damaged: object {number} has no kind or template");
        var kind = Kind(Str(t, "kind"));
        var thing = new Thing(kind, template, Vec(t, "position"), Rot(t, "rotation"), Bodies(t, $"object {number}"))
        {
            Health = Opt(t, "health"),
            DeadFor = Opt(t, "deadFor") is { } dead ? MathF.Max(0f, dead) : null,
            Holds = t["holds"] is null ? -1 : t["holds"] is JsonValue h && h.TryGetValue<int>(out var held) && held >= 0 ? held : throw new Refused($"it is damaged: object {number} holds no object"),
            Fuse = Opt(t, "fuse") is { } fuse ? MathF.Max(0f, fuse) : null,
            Peak = Opt(t, "peak") ?? 0f,
        };
        if (t["ragdoll"] is JsonObject r)
            thing = thing with
            {
                Ragdoll = new Muscles(Enumerated<RagdollState>(r, "state"), Enumerated<RagdollMode>(r, "mode"), Flag(r, "unbalanced"), Flag(r, "active")),
            };
        if (t["wheels"] is JsonObject c)
            thing = thing with
            {
                Wheels = new CarController.WheelState(Num(c, "steer"), Num(c, "revs"), (int)Num(c, "gear"), Num(c, "still"),
                    Floats(c, "travel", -1), Floats(c, "spin", -1), Floats(c, "spinSpeed", -1)),
            };
        return thing;
    }

    private static Loose ReadLoose(JsonNode? node, int number, int things)
    {
        if (node is not JsonObject l)
            throw new Refused($"it is damaged: loose object {number} is not an object");
        var limb = Str(l, "limb");
        var piece = Str(l, "piece");
        if ((limb ?? piece) is not { } kindName || Str(l, "template") is not { Length: > 0 } template)
            throw new Refused($"it is damaged: loose object {number} has no kind or template");
        var index = (int)Num(l, "index");
        var owner = limb is null ? -1 : (int)Num(l, "owner");
        if (index < 0 || owner >= things)
            throw new Refused($"it is damaged: loose object {number} names a part or an owner that is not there");
        return new Loose(limb is null ? LooseKind.Piece : LooseKind.Limb, Kind(kindName), template, index, owner, Bodies(l, $"loose object {number}"))
        {
            Rest = Opt(l, "rest") ?? 0f,
        };
    }

    private static Type Kind(string? name) =>
        Enum.TryParse<Type>(name, out var kind) && Enum.IsDefined(kind) && !int.TryParse(name, out _) ? kind : throw new Refused($"it is damaged: '{name}' is no kind of object");

    private static Body[] Bodies(JsonObject o, string what)
    {
        if (o["bodies"] is not JsonArray bodies)
            throw new Refused($"it is damaged: {what} has no bodies");
        return bodies.Select(b => b is JsonObject body
            ? new Body(Vec(body, "position"), Rot(body, "rotation"), Vec(body, "velocity"), Vec(body, "angularVelocity"),
                Flag(body, "asleep"), Opt(body, "strength") ?? float.NaN)
            : throw new Refused("it is damaged: a body is not an object")).ToArray();
    }

    private static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static bool Flag(JsonObject o, string key) => o[key] is JsonValue a && a.TryGetValue<bool>(out var b) && b;

    private static T Enumerated<T>(JsonObject o, string key) where T : struct, Enum =>
        Enum.TryParse<T>(Str(o, key), out var value) && Enum.IsDefined(value) ? value : throw new Refused($"it is damaged: '{key}' is not a known {typeof(T).Name}");

    private static float Num(JsonObject o, string key) => Opt(o, key) ?? throw new Refused($"it is damaged: '{key}' is missing");

    private static float? Opt(JsonObject o, string key) => o[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<float>(out var f) && float.IsFinite(f) => f,
        _ => throw new Refused($"it is damaged: '{key}' holds something that is not a number"),
    };

    // count -1: any length
    private static float[] Floats(JsonObject o, string key, int count)
    {
        if (o[key] is not JsonArray a || count >= 0 && a.Count != count)
            throw new Refused(count >= 0 ? $"it is damaged: '{key}' is not {count} numbers" : $"it is damaged: '{key}' is not a list of numbers");
        var values = new float[a.Count];
        for (var i = 0; i < values.Length; i++)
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
