/*
 * Builds the visible body of a chicken, dog, pig or raccoon under a given root and returns the
 * measurements the template needs. Each public method makes the Body bone first, hangs head, tail
 * and limb bones from it, then attaches meshes to those bones, so turning a bone carries whatever
 * hangs below it. Bone names come from AnimalClips, whose controllers list the same names, so the
 * two have to change together. Positions are relative to the parent, with +Z towards the head and
 * -X on the left. Materials and the meshes made by the named-shape helpers are cached in the
 * instance, so animals built from one instance share them.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Animals;

/// <summary>
/// The low-poly bodies of the four animals, each a tree of bones (empty pivots their animator turns) carrying
/// meshes. The root's origin is the middle of the body's collision box; <see cref="Shape.Size"/> is that box (life-size:
/// the template scales the whole animal).
/// </summary>
internal sealed class AnimalBodies
{
    /// <summary>A body: its collision box, where its feet stand (root space) and how high the camera looks.</summary>
    public sealed record Shape(Vector3 Size, float FeetY, float EyeHeight);

    // ------------------------------------------------------------ chicken: white, red comb, orange beak and legs

    public Shape Chicken(GameObject root)
    {
        var size = new Vector3(0.4f, 0.56f, 0.5f);
        // The root sits at the centre of the box, so the feet are half its height below: -0.28
        // here. Keep this tied to the size, because the leg length, ground point and agent offset
        // are worked out from it.
        var feet = -size.Y / 2;
        var white = Mat("#F7F3EA");
        var red = Mat("#D8312B");
        var orange = Mat("#F2A22C");
        var dark = Mat("#1C1C1C");
        var body = Bone(root, AnimalClips.Body, new Vector3(0f, 0.06f, 0f));
        Part(body, "Torso", Ellipsoid("chicken-torso", new Vector3(0.36f, 0.34f, 0.46f)), white);
        var tail = Bone(body, AnimalClips.Tail, new Vector3(0f, 0.08f, -0.2f));
        // The negative tilt leans the top of the feathers backwards, away from the torso.
        Part(tail, "TailFeathers", MeshFactory.Box(new Vector3(0.2f, 0.22f, 0.08f)), white, new Vector3(0f, 0.06f, -0.02f), Tilt(-30f));
        // The wing bone is the shoulder. The mesh hangs 0.07 below it, so a roll of the bone
        // swings the wing out from near its top instead of spinning it about its middle.
        var wingL = Bone(body, AnimalClips.WingL, new Vector3(-0.16f, 0.08f, 0.02f));
        Part(wingL, "Wing", Ellipsoid("chicken-wing", new Vector3(0.07f, 0.2f, 0.3f)), Mat("#E9E1D0"), new Vector3(-0.02f, -0.07f, -0.03f));
        var wingR = Bone(body, AnimalClips.WingR, new Vector3(0.16f, 0.08f, 0.02f));
        Part(wingR, "Wing", Ellipsoid("chicken-wing", new Vector3(0.07f, 0.2f, 0.3f)), Mat("#E9E1D0"), new Vector3(0.02f, -0.07f, -0.03f));
        var head = Bone(body, AnimalClips.Head, new Vector3(0f, 0.2f, 0.18f));
        Part(head, "Skull", Ellipsoid("chicken-head", new Vector3(0.15f, 0.17f, 0.16f)), white, new Vector3(0f, 0.05f, 0f));
        // Three boxes merged into one mesh, so the comb needs one renderer and moves as one piece.
        Part(head, "Comb", Combine("chicken-comb", Box(0.03f, 0.07f, 0.05f, 0, 0, 0.03f), Box(0.03f, 0.09f, 0.05f, 0, 0.01f, -0.01f),
            Box(0.03f, 0.06f, 0.04f, 0, -0.01f, -0.05f)), red, new Vector3(0f, 0.16f, 0f));
        Part(head, "Beak", Pointer("chicken-beak", 0.035f, 0.09f), orange, new Vector3(0f, 0.05f, 0.1f));
        Part(head, "Wattle", MeshFactory.Box(new Vector3(0.03f, 0.06f, 0.03f)), red, new Vector3(0f, -0.01f, 0.08f));
        Eyes(head, 0.065f, 0.08f, 0.04f, 0.022f, dark);
        foreach (var (name, x) in new[] { (AnimalClips.LegL, -0.07f), (AnimalClips.LegR, 0.07f) })
        {
            var leg = Bone(body, name, new Vector3(x, -0.12f, 0.02f));
            // Distance from hip to feet, both in root space: the body is at 0.06 and the hip 0.12
            // below it, so the hip is at -0.06 and the length is -(-0.28 + 0.06) = 0.22. The 0.06
            // and 0.12 repeat the body and leg bone heights, so moving either bone means changing
            // them here too.
            var length = -(feet - (0.06f - 0.12f));
            // The cylinder is centred on its own origin, so dropping it by half its length puts
            // its top at the hip, where the leg must pivot.
            Part(leg, "Shank", MeshFactory.Cylinder(0.018f, length, 6), orange, new Vector3(0f, -length / 2, 0f));
            Part(leg, "Foot", Combine("chicken-foot", Box(0.02f, 0.015f, 0.09f, 0, 0, 0.03f), Box(0.08f, 0.015f, 0.02f, 0, 0, 0.05f)), orange,
                new Vector3(0f, -length, 0f));
        }
        return new Shape(size, feet, 0.45f);
    }

    // ------------------------------------------------------------ dog: tan with darker ears and tail, white chest

    public Shape Dog(GameObject root)
    {
        var size = new Vector3(0.38f, 0.66f, 0.92f);
        var feet = -size.Y / 2;
        var coat = Mat("#C98B4F");
        var ears = Mat("#6E4424");
        var cream = Mat("#F1E2C6");
        var dark = Mat("#1C1C1C");
        var body = Bone(root, AnimalClips.Body, new Vector3(0f, 0.08f, 0f));
        // The capsule is built upright along Y; the quarter turn about X lays it along Z, the
        // length of the dog.
        Part(body, "Torso", Combine("dog-torso", (MeshFactory.Capsule(0.17f, 0.7f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2))), coat);
        Part(body, "Chest", Ellipsoid("dog-chest", new Vector3(0.26f, 0.24f, 0.2f)), cream, new Vector3(0f, -0.04f, 0.22f));
        var head = Bone(body, AnimalClips.Head, new Vector3(0f, 0.16f, 0.36f));
        Part(head, "Skull", MeshFactory.Box(new Vector3(0.24f, 0.22f, 0.24f)), coat, new Vector3(0f, 0.08f, 0.04f));
        Part(head, "Snout", MeshFactory.Box(new Vector3(0.14f, 0.11f, 0.16f)), cream, new Vector3(0f, 0.03f, 0.22f));
        Part(head, "Nose", MeshFactory.Box(new Vector3(0.06f, 0.045f, 0.04f)), dark, new Vector3(0f, 0.075f, 0.3f));
        // Opposite rolls tip the tops of the ears in towards the skull and splay their lower ends
        // outwards, so they seem to hang.
        Part(head, "EarL", MeshFactory.Box(new Vector3(0.05f, 0.16f, 0.1f)), ears, new Vector3(-0.14f, 0.08f, 0.0f), Roll(-12f));
        Part(head, "EarR", MeshFactory.Box(new Vector3(0.05f, 0.16f, 0.1f)), ears, new Vector3(0.14f, 0.08f, 0.0f), Roll(12f));
        // The skull's front face is at 0.04 + 0.12 = 0.16, so eyes centred at 0.165 stand partly
        // out of it. Deeper in they would be hidden.
        Eyes(head, 0.07f, 0.13f, 0.165f, 0.028f, dark);
        var tail = Bone(body, AnimalClips.Tail, new Vector3(0f, 0.1f, -0.42f));
        // Leaning back by 35 degrees, the 0.3 rod has its lower end within about 0.03 of the tail
        // bone, so a wag swings it from its root.
        Part(tail, "Tail", MeshFactory.Cylinder(0.035f, 0.3f, 6), ears, new Vector3(0f, 0.1f, -0.1f), Tilt(-35f));
        // The hip height is the body's 0.08 less 0.06, giving 0.02 in root space; with the feet at
        // -0.33 the legs are 0.35 long. Change the first number whenever the body bone moves.
        Legs(body, 0.11f, 0.26f, 0.08f - 0.06f, feet, 0.045f, coat, cream);
        return new Shape(size, feet, 0.6f);
    }

    // ------------------------------------------------------------ pig: round and pink, flat snout, curly tail

    public Shape Pig(GameObject root)
    {
        var size = new Vector3(0.56f, 0.6f, 1.0f);
        var feet = -size.Y / 2;
        var pink = Mat("#F2A7B5");
        var snout = Mat("#E07F94");
        var dark = Mat("#2A1A1E");
        var body = Bone(root, AnimalClips.Body, new Vector3(0f, 0.07f, 0f));
        Part(body, "Torso", Ellipsoid("pig-torso", new Vector3(0.56f, 0.46f, 0.9f)), pink);
        var head = Bone(body, AnimalClips.Head, new Vector3(0f, 0.04f, 0.42f));
        Part(head, "Skull", Ellipsoid("pig-head", new Vector3(0.36f, 0.32f, 0.3f)), pink, new Vector3(0f, 0.02f, 0.06f));
        // The cylinder's axis is turned from Y to Z so that its flat end faces forward.
        Part(head, "Snout", Combine("pig-snout", (MeshFactory.Cylinder(0.085f, 0.08f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2))), snout,
            new Vector3(0f, 0f, 0.22f));
        // The snout is 0.08 deep and centred at 0.22, so its face is at 0.26. Nostrils 0.01 deep
        // at 0.262 show about 0.007 in front of it.
        Part(head, "Nostrils", Combine("pig-nostrils", Box(0.025f, 0.035f, 0.01f, -0.03f, 0, 0), Box(0.025f, 0.035f, 0.01f, 0.03f, 0, 0)), dark,
            new Vector3(0f, 0f, 0.262f));
        // Pointer meshes aim along +Z. A pitch of -1.9 radians, a little over a quarter turn,
        // stands the ear up with its tip leaning back; exactly -PI / 2 would point it straight up.
        Part(head, "EarL", Pointer("pig-ear", 0.06f, 0.11f), snout, new Vector3(-0.11f, 0.17f, 0.06f), Quaternion.CreateFromYawPitchRoll(0f, -1.9f, 0.4f));
        Part(head, "EarR", Pointer("pig-ear", 0.06f, 0.11f), snout, new Vector3(0.11f, 0.17f, 0.06f), Quaternion.CreateFromYawPitchRoll(0f, -1.9f, -0.4f));
        Eyes(head, 0.08f, 0.1f, 0.18f, 0.026f, dark);
        var tail = Bone(body, AnimalClips.Tail, new Vector3(0f, 0.12f, -0.44f));
        Part(tail, "Curl", Curl("pig-tail", 0.05f, 0.016f), snout, new Vector3(0f, 0.02f, -0.03f));
        Legs(body, 0.16f, 0.28f, 0.07f - 0.13f, feet, 0.06f, pink, snout);
        return new Shape(size, feet, 0.55f);
    }

    // ------------------------------------------------------------ raccoon: grey, black mask, ringed tail

    public Shape Raccoon(GameObject root)
    {
        var size = new Vector3(0.36f, 0.44f, 0.74f);
        var feet = -size.Y / 2;
        var fur = Mat("#8C8C92");
        var light = Mat("#D9D6CF");
        var black = Mat("#232326");
        var body = Bone(root, AnimalClips.Body, new Vector3(0f, 0.04f, 0f));
        Part(body, "Torso", Ellipsoid("raccoon-torso", new Vector3(0.34f, 0.3f, 0.64f)), fur);
        Part(body, "Belly", Ellipsoid("raccoon-belly", new Vector3(0.24f, 0.14f, 0.44f)), light, new Vector3(0f, -0.09f, 0.02f));
        var head = Bone(body, AnimalClips.Head, new Vector3(0f, 0.08f, 0.3f));
        Part(head, "Skull", Ellipsoid("raccoon-head", new Vector3(0.24f, 0.2f, 0.22f)), fur, new Vector3(0f, 0.03f, 0.04f));
        Part(head, "Brow", MeshFactory.Box(new Vector3(0.2f, 0.04f, 0.06f)), light, new Vector3(0f, 0.1f, 0.11f));
        // Slightly wider than the 0.24 skull, so the band shows at the sides too. Its front face
        // is at 0.1 + 0.045 = 0.145, which is where the pale eyes are centred, leaving half of
        // each eye in front of the black.
        Part(head, "Mask", MeshFactory.Box(new Vector3(0.25f, 0.06f, 0.09f)), black, new Vector3(0f, 0.055f, 0.1f));
        Part(head, "Muzzle", Pointer("raccoon-muzzle", 0.06f, 0.13f), light, new Vector3(0f, 0.01f, 0.17f));
        Part(head, "Nose", MeshFactory.Box(new Vector3(0.035f, 0.03f, 0.03f)), black, new Vector3(0f, 0.01f, 0.29f));
        Part(head, "EarL", Pointer("raccoon-ear", 0.045f, 0.08f), black, new Vector3(-0.08f, 0.14f, 0.0f), Quaternion.CreateFromYawPitchRoll(0f, -MathF.PI / 2, 0.3f));
        Part(head, "EarR", Pointer("raccoon-ear", 0.045f, 0.08f), black, new Vector3(0.08f, 0.14f, 0.0f), Quaternion.CreateFromYawPitchRoll(0f, -MathF.PI / 2, -0.3f));
        Eyes(head, 0.055f, 0.06f, 0.145f, 0.022f, Mat("#F4F0E6"));
        var tail = Bone(body, AnimalClips.Tail, new Vector3(0f, 0.05f, -0.3f));
        // A renderer takes one material, so the rings are sorted into two lists by colour: even
        // ones dark, odd ones light.
        var rings = new List<(Mesh, Matrix4x4)>[2] { new(), new() };
        // Six rings laid end to end down -Y from the pivot. Each centre is half a ring plus i ring
        // heights down, so ring 0 spans 0 to -0.075 and ring 5 ends at -0.45, while the radius
        // tapers from 0.07 to 0.04.
        for (var i = 0; i < 6; i++)
            rings[i % 2].Add((MeshFactory.Cylinder(0.07f - i * 0.006f, 0.075f, 8), Matrix4x4.CreateTranslation(0f, -0.0375f - i * 0.075f, 0f)));
        // Both colour meshes take this same turn and the same zero offset; otherwise the rings
        // would no longer interlock.
        var slope = Tilt(-110f);
        Part(tail, "RingsDark", MeshFactory.Combine("raccoon-tail-dark", rings[0].ToArray()), black, Vector3.Zero, slope);
        Part(tail, "RingsLight", MeshFactory.Combine("raccoon-tail-light", rings[1].ToArray()), light, Vector3.Zero, slope);
        Legs(body, 0.1f, 0.2f, 0.04f - 0.08f, feet, 0.04f, black, black);
        return new Shape(size, feet, 0.4f);
    }

    // ------------------------------------------------------------ shared parts

    /// <summary>Four legs hung from hips at <paramref name="hipY"/> (root space) down to the feet, each with a paw.</summary>
    private void Legs(GameObject body, float halfWidth, float halfLength, float hipY, float feetY, float radius, Material leg, Material paw)
    {
        // Hips are given in root space but the leg bones are children of the body, so the body's
        // own height is taken off again. For the dog that is 0.02 - 0.08 = -0.06. This relies on
        // the body bone sitting directly under the root, unrotated and unscaled.
        var bodyY = body.transform.localPosition.Y;
        var length = hipY - feetY;
        foreach (var (name, x, z) in new[]
                 {
                     (AnimalClips.LegFL, -halfWidth, halfLength), (AnimalClips.LegFR, halfWidth, halfLength),
                     (AnimalClips.LegBL, -halfWidth, -halfLength), (AnimalClips.LegBR, halfWidth, -halfLength),
                 })
        {
            var bone = Bone(body, name, new Vector3(x, hipY - bodyY, z));
            Part(bone, "Leg", MeshFactory.Cylinder(radius, length, 6), leg, new Vector3(0f, -length / 2, 0f));
            // The paw is 0.9 radii tall and raised by half of that, so its underside is level with
            // the feet. It is also pushed forward to show as toes.
            Part(bone, "Paw", MeshFactory.Box(new Vector3(radius * 2.3f, radius * 0.9f, radius * 2.8f)), paw,
                new Vector3(0f, -length + radius * 0.45f, radius * 0.4f));
        }
    }

    /// <summary>
    /// Mirrors one cube across the head's middle, so x is the distance of an eye from the centre
    /// line, in the head bone's space.
    /// </summary>
    private void Eyes(GameObject head, float x, float y, float z, float size, Material m)
    {
        var eye = MeshFactory.Box(new Vector3(size));
        Part(head, "EyeL", eye, m, new Vector3(-x, y, z));
        Part(head, "EyeR", eye, m, new Vector3(x, y, z));
    }

    private GameObject Bone(GameObject parent, string name, Vector3 localPosition) => parent.CreateChild(name, localPosition);

    /// <summary>
    /// Puts the mesh on a child object of its own, leaving the bone free of any offset or rotation.
    /// The rotation is nullable because a default Quaternion is all zeros, not the identity, so it
    /// could not stand for "no turn".
    /// </summary>
    private void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition = default, Quaternion? rotation = null)
    {
        var go = parent.CreateChild(name, localPosition);
        if (rotation is { } r)
            go.transform.localRotation = r;
        go.AddComponent<MeshRenderer>(m =>
        {
            m.mesh = mesh;
            m.material = material;
        });
    }

    private readonly Dictionary<string, Material> _materials = new();
    /// <summary>
    /// Keyed by name alone: a name must stand for one exact shape.
    /// </summary>
    private readonly Dictionary<string, Mesh> _meshes = new();

    // one material per colour and one mesh per shape for every template built from this kit, so the renderer batches the herd
    private Material Mat(string hex)
    {
        if (!_materials.TryGetValue(hex, out var m))
            _materials[hex] = m = new Material(Color.FromHex(hex));
        return m;
    }

    /// <summary>
    /// Builds on the first request and returns that mesh from then on, ignoring the later maker.
    /// Asking for "chicken-wing" with another size would silently give the first wing, so a new
    /// size needs a new name.
    /// </summary>
    private Mesh Shared(string name, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(name, out var m))
            _meshes[name] = m = make();
        return m;
    }

    /// <summary>
    /// The sphere has radius 0.5 and so is one unit across, which makes the scale equal to the full
    /// width, height and depth.
    /// </summary>
    private Mesh Ellipsoid(string name, Vector3 size) =>
        Shared(name, () => MeshFactory.Combine(name, (MeshFactory.Sphere(0.5f, 10, 7), Matrix4x4.CreateScale(size))));

    /// <summary>
    /// The parts are made by the caller before the cache is checked, so a repeated call still
    /// builds them and then drops them.
    /// </summary>
    private Mesh Combine(string name, params (Mesh, Matrix4x4)[] parts) => Shared(name, () => MeshFactory.Combine(name, parts));

    /// <summary>A cone pointing along +Z (beaks, muzzles, ears once turned).</summary>
    private Mesh Pointer(string name, float radius, float length) =>
        Shared(name, () => MeshFactory.Combine(name, (MeshFactory.Cone(radius, length, 8), Matrix4x4.CreateRotationX(MathF.PI / 2))));

    /// <summary>A little curl of short rods round a ring (the pig's tail).</summary>
    private Mesh Curl(string name, float radius, float thickness) => Shared(name, () =>
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        // One rod serves all seven places; only the matrix differs.
        var rod = MeshFactory.Cylinder(thickness, radius * 0.9f, 5);
        for (var i = 0; i < 7; i++)
        {
            // Steps of a sixth of a turn, so the seventh rod comes back to the angle of the first.
            // The 0.006 sideways shift per rod leaves it 0.036 along X, which opens the ring into
            // a spiral.
            var a = i * MathF.Tau / 6f;
            // Matrices apply left to right: the rod turns about its own centre first, then moves
            // out to the ring.
            parts.Add((rod, Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(i * 0.006f, MathF.Cos(a) * radius, -MathF.Sin(a) * radius)));
        }
        return MeshFactory.Combine(name, parts.ToArray());
    });

    private static (Mesh, Matrix4x4) Box(float sx, float sy, float sz, float x = 0, float y = 0, float z = 0) =>
        (MeshFactory.Box(new Vector3(sx, sy, sz)), Matrix4x4.CreateTranslation(x, y, z));

    /// <summary>A turn about X, degrees (negative lifts the back end of a part lying along Z).</summary>
    private static Quaternion Tilt(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
