/*
 * Builds one template object for each kind of prop and gathers them in a PropKit. Every kind
 * starts from Shell, which supplies the kind tag, body, sounds and prop class; its builder then
 * adds colliders and purely visual children through Look. The cube and the glass pane also carry
 * inactive child pieces made by Piece, whose rigidbodies are listed in the Cube component's parts
 * for when it breaks. Colliders and meshes are given separately, so a change of size usually has
 * to be made in both.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Core;
using Knockabout.Game.Props;
using static Knockabout.Game.Content.Props.PropMeshes;

namespace Knockabout.Game.Content.Props;

/// <summary>
/// Builds the prop templates: a wooden crate, a brick, a concrete block, the coloured cube that
/// shatters into its 27 pieces, a glass pane that shatters into shards, a ladder, a beach ball and a stool.
/// </summary>
public static class PropTemplates
{
    /// <summary>Impact speeds (m/s) below which a hit is silent, light, middle; the rest are hard.</summary>
    public const float IgnoreSpeed = 0.8f, LightSpeed = 3.5f, MiddleSpeed = 8f;

    /// <summary>
    /// Both lie between LightSpeed and MiddleSpeed, and glass has the lower threshold of the two.
    /// They are copied into the Cube component of the respective template.
    /// </summary>
    public const float CubeBreakSpeed = 7f, GlassBreakSpeed = 5f;

    /// <summary>Every sound the props use, to render them up front.</summary>
    public static IEnumerable<SoundId> Sounds()
    {
        // The list has to cover each material handed to Shell or chosen in Piece; a prop of a new
        // material needs an entry here for its impacts to be rendered up front.
        foreach (var m in new[] { ImpactMaterial.Wood, ImpactMaterial.Brick, ImpactMaterial.Concrete, ImpactMaterial.Glass, ImpactMaterial.Rubber })
            foreach (var g in Enum.GetValues<ImpactGrade>())
                yield return SoundBank.Impact(m, g);
        yield return SoundId.GlassShatter;
        yield return SoundId.CubeShatter;
        yield return SoundId.Whoosh;
    }

    /// <summary>
    /// Does not prepare the sounds itself; Sounds lists them for whoever does. The order of the
    /// calls is free, because the catalogue order comes from PropKit.Kinds, but a kind listed there
    /// and not added here would throw when looked up.
    /// </summary>
    public static PropKit Build(GameSounds sounds)
    {
        var kit = new PropKit();
        kit.Add(Type.Box, Crate(sounds));
        kit.Add(Type.Brick, Brick(sounds));
        kit.Add(Type.Concrete, ConcreteBlock(sounds));
        kit.Add(Type.CubikRubik, CubikRubik(sounds));
        kit.Add(Type.Glass, GlassPane(sounds));
        kit.Add(Type.Ladder, Ladder(sounds));
        kit.Add(Type.Boul, Ball(sounds));
        kit.Add(Type.Stool, Stool(sounds));
        return kit;
    }

    // ------------------------------------------------------------ the kinds

    private static GameObject Crate(GameSounds s)
    {
        // As a type argument Box names the prop class, whereas Box(...) with numbers calls the
        // mesh helper from PropMeshes. The ladder and the stool use the same class and differ by
        // their kind tag.
        var t = Shell<Box>(Type.Box, "Crate", 12f, ImpactMaterial.Wood, s);
        t.AddComponent<BoxSound>();
        t.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        // The boards are smaller than the frame so that the beams stand out: board faces lie at
        // 0.47, beam faces at 0.5, the latter flush with the unit collider.
        Look(t, "Boards", MeshFactory.Box(new Vector3(0.94f)), "#C99656");
        Look(t, "Frame", CrateFrame(1.0f, 0.11f), "#7E5330");
        return t;
    }

    private static GameObject Brick(GameSounds s) => Brick<Brick>(s);

    /// <summary>The brick with a prop class of its own kind (the tutorials' variant).</summary>
    internal static GameObject Brick<TProp>(GameSounds s) where TProp : Brick, new()
    {
        var t = Shell<TProp>(Type.Brick, "Brick", 9f, ImpactMaterial.Brick, s, radius: 0.3f);
        t.AddComponent<BoxCollider>(c => c.size = new Vector3(0.6f, 0.28f, 0.3f));
        Look(t, "Clay", MeshFactory.Box(new Vector3(0.6f, 0.28f, 0.3f)), "#B4462E");
        // Each box pokes slightly out of the clay to be seen. The first is centred on the top face
        // at 0.14 and shows 0.01 above it; the second is 0.31 deep against 0.30 and shows 0.005
        // front and back.
        Look(t, "Frog", Combine("brick-frog", [Box(0.38f, 0.02f, 0.12f, 0, 0.14f, 0), Box(0.5f, 0.03f, 0.31f, 0, -0.05f, 0)]), "#8C3221");
        return t;
    }

    private static GameObject ConcreteBlock(GameSounds s)
    {
        var t = Shell<Concrete>(Type.Concrete, "Concrete", 40f, ImpactMaterial.Concrete, s);
        t.AddComponent<BoxCollider>(c => c.size = new Vector3(1.0f, 0.5f, 0.5f));
        Look(t, "Block", MeshFactory.Box(new Vector3(1.0f, 0.5f, 0.5f)), "#A5A9AC");
        Look(t, "Cells", Combine("concrete-cells", [Box(0.3f, 0.02f, 0.3f, -0.23f, 0.25f, 0), Box(0.3f, 0.02f, 0.3f, 0.23f, 0.25f, 0)]), "#5F6467");
        return t;
    }

    /// <summary>
    /// The position in this array is also the index of the matching sticker mesh. Normals must be
    /// unit vectors along an axis, since OnFace and StickerMesh rely on that.
    /// </summary>
    private static readonly (Vector3 Normal, string Colour)[] CubeFaces =
    [
        (Vector3.UnitX, "#D7263D"), (-Vector3.UnitX, "#F28C28"), (Vector3.UnitY, "#F5F5F0"),
        (-Vector3.UnitY, "#F7D02C"), (Vector3.UnitZ, "#1E6FD9"), (-Vector3.UnitZ, "#2AA84A"),
    ];

    private static GameObject CubikRubik(GameSounds s) => CubikRubik<Cube>(s);

    /// <summary>The cubikrubik with a prop class of its own kind (the tutorials' variant).</summary>
    internal static GameObject CubikRubik<TProp>(GameSounds s) where TProp : Cube, new()
    {
        // Three cells make a cube 0.9 wide, and a 0.25 sticker on a 0.3 cell leaves a dark gap of
        // 0.05 between neighbours.
        const float cell = 0.3f, sticker = 0.25f;
        var t = Shell<TProp>(Type.CubikRubik, "CubikRubik", 5f, ImpactMaterial.Wood, s);
        t.AddComponent<BoxCollider>(c => c.size = new Vector3(cell * 3));
        // Finds the TProp that Shell added, as TProp derives from Cube; the constraint is what
        // makes the non-null assertion hold.
        var cube = t.GetComponent<Cube>()!;
        cube._destroyTreshold = CubeBreakSpeed;
        cube._explosionForce = 0.025f;
        cube._breakClip = s.Clip(SoundId.CubeShatter);
        Look(t, "Core", MeshFactory.Box(new Vector3(cell * 3 - 0.01f)), "#1B1B1F");
        // the solved faces of the whole cube, one mesh per colour
        var stickers = CubeFaces.Select(f => StickerMesh(f.Normal, sticker)).ToArray();
        for (var f = 0; f < CubeFaces.Length; f++)
        {
            var (n, colour) = CubeFaces[f];
            var parts = new List<(Mesh, Matrix4x4)>();
            for (var a = -1; a <= 1; a++)
                for (var b = -1; b <= 1; b++)
                    parts.Add((stickers[f], Matrix4x4.CreateTranslation(OnFace(n, a * cell, b * cell, cell * 1.5f))));
            // Nine stickers are fused into one mesh per colour, so the whole cube draws with seven
            // renderers instead of 55. They are centred at depth 0.45 and 0.02 thick, reaching
            // 0.46, clear of the core's face at 0.445.
            Look(t, "Face", Combine("cube-face", parts), colour);
        }
        var pieceCore = MeshFactory.Box(new Vector3(cell - 0.01f));
        for (var x = -1; x <= 1; x++)
            for (var y = -1; y <= 1; y++)
                for (var z = -1; z <= 1; z++)
                {
                    var piece = Piece(t, s, new Vector3(x, y, z) * cell, 0.2f, "CubePiece");
                    // Slightly smaller than the cell: adjacent pieces start 0.01 apart, so they do
                    // not overlap and push each other away when they become active.
                    piece.AddComponent<BoxCollider>(c => c.size = new Vector3(cell - 0.01f));
                    Look(piece, "Core", pieceCore, "#1B1B1F");
                    // A face belongs to the piece if the piece lies on that side of the grid. For
                    // (1, 0, -1) the +X and -Z normals both give 1, so this edge piece gets two
                    // stickers; corners get three and the middle piece none.
                    for (var f = 0; f < CubeFaces.Length; f++)
                        if (Vector3.Dot(CubeFaces[f].Normal, new Vector3(x, y, z)) > 0.5f)
                            Look(piece, "Sticker", stickers[f], CubeFaces[f].Colour, CubeFaces[f].Normal * (cell / 2));
                    cube._parts.Add(piece.GetComponent<Rigidbody>()!);
                }
        return t;
    }

    private static GameObject GlassPane(GameSounds s)
    {
        const float w = 1.2f, h = 1.6f, thick = 0.06f;
        const int cols = 3, rows = 4;
        // The pane reuses the Cube class with its own threshold, force and clip. The Glass tag
        // matters beyond the catalogue, because Piece reads it to choose the sound of the shards.
        var t = Shell<Cube>(Type.Glass, "Glass", 10f, ImpactMaterial.Glass, s);
        t.AddComponent<BoxCollider>(c => c.size = new Vector3(w, h, thick));
        var pane = t.GetComponent<Cube>()!;
        pane._destroyTreshold = GlassBreakSpeed;
        pane._explosionForce = 0.02f;
        pane._breakClip = s.Clip(SoundId.GlassShatter);
        // One material instance is shared by the pane and all its shards, so they look alike
        // before and after breaking.
        var glass = new Material(Color.FromHex("#8FD0F5").WithAlpha(0.45f));
        Look(t, "Pane", MeshFactory.Box(new Vector3(w, h, thick)), glass);
        // Turns each streak about its own centre before it is moved into place. The boxes are 0.01
        // thicker than the pane and so show 0.005 on both sides.
        var streak = Matrix4x4.CreateRotationZ(0.7f);
        Look(t, "Shine", Combine("glass-shine",
        [
            (MeshFactory.Box(new Vector3(0.05f, 0.9f, thick + 0.01f)), streak * At(-0.2f, 0.25f, 0)),
            (MeshFactory.Box(new Vector3(0.025f, 0.6f, thick + 0.01f)), streak * At(0.0f, 0.3f, 0)),
        ]), new Material(Color.white.WithAlpha(0.55f)));
        // a grid of cells, each cut along a diagonal into two triangular shards
        var cw = w / cols;
        // Cells come out square, 1.2 / 3 = 0.4 by 1.6 / 4 = 0.4, and two shards in each of the 12
        // cells make 24.
        var ch = h / rows;
        for (var i = 0; i < cols; i++)
            for (var j = 0; j < rows; j++)
            {
                var x0 = -w / 2 + i * cw;
                var y0 = -h / 2 + j * ch;
                var p00 = new Vector2(x0, y0);
                var p10 = new Vector2(x0 + cw, y0);
                var p01 = new Vector2(x0, y0 + ch);
                var p11 = new Vector2(x0 + cw, y0 + ch);
                // Alternates the diagonal like a chessboard, so the cracks do not all run one way:
                // cell (0, 0) is cut from p00 to p11, its neighbour (1, 0) from p10 to p01.
                var flip = (i + j) % 2 == 0;
                var halves = flip ? new[] { (p00, p10, p11), (p00, p11, p01) } : new[] { (p00, p10, p01), (p10, p11, p01) };
                foreach (var (a, b, c) in halves)
                {
                    // The centroid becomes the piece's origin, and the corners are passed relative
                    // to it, so a shard turns about its own middle. For the first half of cell (0,
                    // 0) it is about (-0.33, -0.67).
                    var centre = (a + b + c) / 3f;
                    var (mesh, hull) = Shard(a - centre, b - centre, c - centre, thick);
                    var shard = Piece(t, s, new Vector3(centre, 0), 0.35f, "Shard");
                    // The collider takes the six corner points, not the mesh, whose triangles
                    // repeat each corner several times.
                    shard.AddComponent<MeshCollider>(m => m.vertices = hull);
                    Look(shard, "Glass", mesh, glass);
                    pane._parts.Add(shard.GetComponent<Rigidbody>()!);
                }
            }
        return t;
    }

    private static GameObject Ladder(GameSounds s)
    {
        // The origin is the ladder's middle, so it spans -1.5 to 1.5 in height. Rails are centred
        // half a rail inside the edges, at x = -0.26 and 0.26.
        const float height = 3f, width = 0.6f, rail = 0.08f;
        var t = Shell<Box>(Type.Ladder, "Ladder", 8f, ImpactMaterial.Wood, s, radius: 0.4f);
        // a ladder leans: it spawns tilted back a little and settles against whatever is there
        var rails = new List<(Mesh, Matrix4x4)>();
        var rungs = new List<(Mesh, Matrix4x4)>();
        foreach (var x in new[] { -width / 2 + rail / 2, width / 2 - rail / 2 })
        {
            // Rails and rungs each get a box of their own instead of one large box, which keeps
            // the spaces between the rungs open.
            t.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(rail, height, rail);
                c.center = new Vector3(x, 0, 0);
            });
            rails.Add(Box(rail, height, rail, x, 0, 0));
        }
        for (var k = -3; k <= 3; k++)
        {
            // Seven rungs run from -1.2 to 1.2, 0.3 short of either end. They are 0.52 long and so
            // end at the rails' centre lines, leaving no visible gap at the joints.
            var y = k * 0.4f;
            t.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(width - rail, 0.06f, 0.06f);
                c.center = new Vector3(0, y, 0);
            });
            rungs.Add(Box(width - rail, 0.06f, 0.06f, 0, y, 0));
        }
        Look(t, "Rails", Combine("ladder-rails", rails), "#9A6A3A");
        Look(t, "Rungs", Combine("ladder-rungs", rungs), "#C8955C");
        return t;
    }

    private static GameObject Ball(GameSounds s) => Ball<Sphere>(s);

    /// <summary>The ball with a prop class of its own kind (the tutorials' variant).</summary>
    internal static GameObject Ball<TProp>(GameSounds s) where TProp : Sphere, new()
    {
        const float radius = 0.35f;
        var t = Shell<TProp>(Type.Boul, "Boul", 0.6f, ImpactMaterial.Rubber, s, radius: 0.4f);
        t.AddComponent<SphereCollider>(c =>
        {
            c.radius = radius;
            c.bounciness = 0.8f;
            c.friction = 0.6f;
        });
        t.GetComponent<Rigidbody>()!.angularDrag = 0.3f;
        string[] colours = ["#E63946", "#F7F7F2", "#1D7FD6", "#F7F7F2", "#F4C430", "#F7F7F2"];
        // The number of colours decides the number of gores, so the loop below can pair them by
        // index; adding a colour also makes every gore narrower.
        var gores = BallGores(radius, colours.Length);
        for (var i = 0; i < gores.Length; i++)
            Look(t, "Gore", gores[i], colours[i]);
        return t;
    }

    private static GameObject Stool(GameSounds s)
    {
        // The stool is 0.5 high around its origin: the legs span -0.25 to 0.19, where the
        // underside of the seat begins, and the seat's top is at 0.25. Moving one part means
        // adjusting the other.
        var t = Shell<Box>(Type.Stool, "Stool", 3f, ImpactMaterial.Wood, s, radius: 0.35f);
        t.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(0.46f, 0.06f, 0.46f);
            c.center = new Vector3(0, 0.22f, 0);
        });
        var legs = new List<(Mesh, Matrix4x4)>();
        foreach (var x in new[] { -0.16f, 0.16f })
            foreach (var z in new[] { -0.16f, 0.16f })
            {
                t.AddComponent<BoxCollider>(c =>
                {
                    c.size = new Vector3(0.05f, 0.44f, 0.05f);
                    c.center = new Vector3(x, -0.03f, z);
                });
                legs.Add(Box(0.05f, 0.44f, 0.05f, x, -0.03f, z));
            }
        // These four crossbars join the legs at their centre lines and are visual only: they enter
        // the mesh list without a collider.
        legs.Add(Box(0.32f, 0.03f, 0.03f, 0, -0.12f, 0.16f));
        legs.Add(Box(0.32f, 0.03f, 0.03f, 0, -0.12f, -0.16f));
        legs.Add(Box(0.03f, 0.03f, 0.32f, 0.16f, -0.12f, 0));
        legs.Add(Box(0.03f, 0.03f, 0.32f, -0.16f, -0.12f, 0));
        Look(t, "Seat", MeshFactory.Cylinder(0.25f, 0.06f, 12), "#C2874B", new Vector3(0, 0.22f, 0));
        Look(t, "Legs", Combine("stool-legs", legs), "#8A5A33");
        return t;
    }

    // ------------------------------------------------------------ shared parts

    /// <summary>A template root: kind tag, destroy notifier, body, its own sound source, graded impacts, throw whoosh and the prop class.</summary>
    internal static GameObject Shell<TProp>(Type kind, string name, float mass, ImpactMaterial material, GameSounds s, float radius = 0.5f)
        where TProp : UseObject, new()
    {
        // Adds neither collider nor mesh; the caller must supply both. The Rigidbody is created
        // before the prop class, which holds a reference to it.
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<CreatbleObject>()._type = kind;
        t.AddComponent<DestroySpeaker>();
        var body = t.AddComponent<Rigidbody>(rb => rb.mass = mass);
        AddSounds(t, material, s);
        t.AddComponent<WhooshSound>(w => w._whooshSound = s.Clip(SoundId.Whoosh));
        t.AddComponent<TProp>(p =>
        {
            p._rigidbody = body;
            p._radiusCollision = radius;
        });
        return t;
    }

    /// <summary>
    /// Used for whole props and for loose pieces alike, so a shard grades its impacts by the same
    /// speeds as a crate. By those limits 0.5 is silent, 2 light, 5 middle and 9 hard.
    /// </summary>
    private static void AddSounds(GameObject go, ImpactMaterial material, GameSounds s)
    {
        go.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.minDistance = 3f;
            a.maxDistance = 80f;
        });
        go.AddComponent<CollisionSound>(c =>
        {
            c._lowClips = s.Variants(SoundBank.Impact(material, ImpactGrade.Light));
            c._middleClips = s.Variants(SoundBank.Impact(material, ImpactGrade.Middle));
            c._hardClips = s.Variants(SoundBank.Impact(material, ImpactGrade.Hard));
            c._ignoreTrashold = IgnoreSpeed;
            c._lowTrashold = LightSpeed;
            c._middleTrashold = MiddleSpeed;
        });
    }

    /// <summary>A loose piece: an inactive, kinematic child body that becomes a small prop when its parent breaks.</summary>
    private static GameObject Piece(GameObject parent, GameSounds s, Vector3 localPosition, float mass, string name)
    {
        var piece = GameObject.CreateTemplate(name, parent.transform);
        piece.transform.localPosition = localPosition;
        // Reads the kind tag that Shell put on the parent, so the parent must come from Shell.
        // Kinds other than glass fall back to wood, which suits the cube.
        var material = parent.GetComponent<CreatbleObject>()!.TypeObject == Type.Glass ? ImpactMaterial.Glass : ImpactMaterial.Wood;
        var body = piece.AddComponent<Rigidbody>(rb =>
        {
            rb.mass = mass;
            rb.isKinematic = true;
        });
        AddSounds(piece, material, s);
        piece.AddComponent<CubePart>(p =>
        {
            p._rigidbody = body;
            p._radiusCollision = 0.15f;
        });
        // The piece is switched off only after its components are in place. Together with
        // isKinematic this keeps it from colliding or falling inside the intact prop.
        piece.SetActive(false);
        return piece;
    }

    private static Vector3 OnFace(Vector3 n, float a, float b, float depth)
    {
        // two axes across the face, then out along its normal
        var u = MathF.Abs(n.X) > 0.5f ? Vector3.UnitY : Vector3.UnitX;
        // Valid because u was chosen never to be parallel to n, so the product cannot be zero. For
        // n = +Z, u is X and v is Y, and a = 0.3, b = -0.3, depth = 0.45 give (0.3, -0.3, 0.45).
        var v = Vector3.Cross(n, u);
        return n * depth + u * a + v * b;
    }

    private static Mesh StickerMesh(Vector3 n, float size)
    {
        // Thins the box to 0.02 along the normal and keeps the full size across: for X and size
        // 0.25 the extent is (0.02, 0.25, 0.25). The absolute values give opposite faces the same
        // shape.
        var extent = new Vector3(size) - new Vector3(MathF.Abs(n.X), MathF.Abs(n.Y), MathF.Abs(n.Z)) * (size - 0.02f);
        return MeshFactory.Box(extent);
    }

    /// <summary>
    /// Makes a new material on every call; use the overload below to share one between several
    /// parts.
    /// </summary>
    internal static void Look(GameObject parent, string name, Mesh mesh, string colour, Vector3 localPosition = default) =>
        Look(parent, name, mesh, new Material(Color.FromHex(colour)), localPosition);

    /// <summary>
    /// The mesh goes on a child object with a renderer and nothing else, so looks can be moved or
    /// replaced without touching the collision shape.
    /// </summary>
    internal static void Look(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var go = GameObject.CreateTemplate(name, parent.transform);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = material;
        });
    }
}
