/*
 * Builds the template objects for the two cars and the catalogue entries that offer them. Entries
 * prepares the sounds and then calls Build, which puts each Design through Car and paints the
 * result with TaxiLook or GelikLook. Car assembles in order of dependency: shell, colliders and
 * wheels, then the CarController that holds the wheels, then the user control, audio, wheel
 * effects and camera that refer to the controller or the car, and last the links on CarObject.
 * Both cars share one set of skid mark materials. The looks read the same Design as the colliders,
 * so drawn and physical bodies stay in step.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Vehicles;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Content.Props;
using Knockabout.Game.UI;
using Knockabout.Game.Vehicles;
using static Knockabout.Game.Content.Props.PropMeshes;

namespace Knockabout.Game.Content.Vehicles;

/// <summary>
/// The two cars: an everyday yellow hatchback that works as a taxi, and the Gelik, a tall boxy off-roader
/// on big wheels with four-wheel drive. Each root is its centre of mass: the chassis boxes sit above it.
/// </summary>
public static class CarTemplates
{
    /// <summary>
    /// Both templates come from one Build, so the pair shares the same skid mark looks.
    /// </summary>
    public sealed record Kit(GameObject Taxi, GameObject Gelik);

    /// <summary>How a car is put together, in metres and kilograms; the body boxes are (size, centre).</summary>
    private sealed record Design(
        string Name, Type Kind, float Mass, float Radius, float WheelWidth, float Track, float Wheelbase, float Travel,
        float Spring, float Damper, float AntiRoll, float DriveForce, float MaxSpeed, bool FrontDrive,
        (Vector3 Size, Vector3 Centre) Lower, (Vector3 Size, Vector3 Centre) Cabin, string Paint);

    /// <summary>
    /// Track and Wheelbase are half distances, because Car places wheels at plus and minus each:
    /// 0.78 and 1.25 give wheels 1.56 m apart and axles 2.5 m apart. The two body boxes have to
    /// meet: Lower ends at 0.05 + 0.275 = 0.325, which is where Cabin begins, 0.575 - 0.25.
    /// </summary>
    private static readonly Design TaxiDesign = new("Taxi", Type.Taxi, 1150f, 0.32f, 0.22f, 0.78f, 1.25f, 0.26f,
        32000f, 3400f, 16000f, 9000f, 26f, false,
        (new Vector3(1.72f, 0.55f, 3.9f), new Vector3(0, 0.05f, 0)),
        (new Vector3(1.55f, 0.5f, 2.3f), new Vector3(0, 0.575f, -0.35f)), "#F2C230");

    /// <summary>
    /// The boxes meet at 0.25 + 0.4 = 1.05 - 0.4 = 0.65. FrontDrive is true here, and Car turns
    /// rear drive on for both designs, which together drive all four wheels.
    /// </summary>
    private static readonly Design GelikDesign = new("Gelik", Type.Gelik, 2400f, 0.42f, 0.3f, 0.86f, 1.42f, 0.3f,
        64000f, 6400f, 34000f, 17000f, 24f, true,
        (new Vector3(1.9f, 0.8f, 4.5f), new Vector3(0, 0.25f, 0)),
        (new Vector3(1.84f, 0.8f, 2.7f), new Vector3(0, 1.05f, -0.55f)), "#2B3330");

    /// <summary>Every sound the cars use, to render them up front.</summary>
    public static IEnumerable<SoundId> Sounds() =>
    [
        SoundId.ImpactMetalLight, SoundId.ImpactMetalMiddle, SoundId.ImpactMetalHard, SoundId.Whoosh,
        SoundId.CarEngineLowAccel, SoundId.CarEngineLowDecel, SoundId.CarEngineHighAccel, SoundId.CarEngineHighDecel,
        SoundId.TyreSqueal,
    ];

    /// <summary>The cars tab's entries (the Gelik's placeholder where there is one); their icons are pictures of the templates.</summary>
    public static IEnumerable<ConfigureButton> Entries(CatalogueContext context)
    {
        // This is an iterator: nothing runs until the result is enumerated, and enumerating it a
        // second time builds another pair of templates.
        var sounds = context.Scene.runtime.GetSystem<GameSounds>();
        // Comes before Build, which asks for the engine and tyre clips while it wires up CarAudio.
        sounds.Prepare(Sounds());
        var kit = Build(sounds);
        yield return context.Entry(Type.Taxi, kit.Taxi);
        // Reached only when the caller asks for the second element, so context.RewardedEntry is
        // not set until the enumeration has gone past the taxi.
        var gelik = context.Entry(Type.Gelik, kit.Gelik);
        // the Gelik is earned: a placeholder shows until the rewarded video has been watched
        if (context.RewardEntryPrefab is { } placeholder)
        {
            // The real entry is kept on the context and not yielded. The tab gets the placeholder
            // prefab with the same sprite, objects and type, in the Gelik's place in the list.
            context.RewardedEntry = gelik;
            yield return new ConfigureButton(placeholder, gelik.Sprite, gelik.CreatableObjects, Type.Gelik);
        }
        else
            yield return gelik;
    }

    public static Kit Build(GameSounds sounds)
    {
        // Made once and passed to both cars, so a change to one of these materials shows in the
        // marks of both.
        var marks = MarkLooks();
        var taxi = Car(TaxiDesign, sounds, marks);
        TaxiLook(taxi);
        var gelik = Car(GelikDesign, sounds, marks);
        GelikLook(gelik);
        return new Kit(taxi, gelik);
    }

    // ------------------------------------------------------------ the car itself

    private static GameObject Car(Design design, GameSounds s, (Mesh Mesh, Material[] Fades) marks)
    {
        // Shell has to bring the Rigidbody and the CarObject with it: both are fetched below on
        // the assumption that they are there.
        var t = PropTemplates.Shell<CarObject>(design.Kind, design.Name, design.Mass, ImpactMaterial.Metal, s, radius: 2.8f);
        var body = t.GetComponent<Rigidbody>()!;
        body.angularDrag = 0.4f;
        // One collider per body box. The looks draw the same two boxes, with the cabin 2 cm
        // smaller.
        foreach (var (size, centre) in new[] { design.Lower, design.Cabin })
            t.AddComponent<BoxCollider>(c =>
            {
                c.size = size;
                c.center = centre;
                c.friction = 0.4f;
            });

        var wheels = new Transform?[4];
        var positions = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            // The index encodes the corner: even is -X and odd is +X, 0 and 1 are the front axle
            // at +Z, 2 and 3 the rear. The taxi's wheel 2 is therefore at (-0.78, 0, -1.25). The
            // dust array further down relies on this order.
            var x = i % 2 == 0 ? -design.Track : design.Track;
            var z = i < 2 ? design.Wheelbase : -design.Wheelbase;
            positions[i] = new Vector3(x, 0f, z);
            wheels[i] = Wheel(t, design, positions[i]).transform;
        }
        var controller = t.AddComponent<CarController>(c =>
        {
            // positions[i] is the mounting point of wheels[i], so both arrays must keep the same
            // length and order.
            c.wheelPositions = positions;
            c.wheelVisuals = wheels;
            c.wheelRadius = design.Radius;
            c.suspensionTravel = design.Travel;
            c.springRate = design.Spring;
            c.damperRate = design.Damper;
            c.antiRoll = design.AntiRoll;
            c.driveForce = design.DriveForce;
            c.maxSpeed = design.MaxSpeed;
            // Braking scales with mass, so both cars get the same force per kilogram: the 1150 kg
            // taxi has 13800 on the brake and 8050 on the hand brake. Reverse is 60% of the drive
            // force, 5400 for the taxi.
            c.brakeForce = design.Mass * 12f;
            c.handBrakeForce = design.Mass * 7f;
            c.reverseForce = design.DriveForce * 0.6f;
            c.frontDrive = design.FrontDrive;
            c.rearDrive = true;
            c.wheelMask = CharacterTemplates.GroundMask;
        });
        var control = t.AddComponent<CarUserControl>(u =>
        {
            u._speed = 3f;
            u.m_Car = controller;
        });
        var audio = EngineSound(t, s, controller);
        var effects = t.AddComponent<CarWheelEffects>(e =>
        {
            e._car = controller;
            e._markMesh = marks.Mesh;
            e._markFades = marks.Fades;
            e._markWidth = design.WheelWidth;
            // Indexed like the wheels. The front pair has no dust, so a reader of this array has
            // to expect null at 0 and 1.
            e._dust = [null, null, Dust(t, positions[2]), Dust(t, positions[3])];
        });
        _ = effects;

        var rig = ChaseCamera(t, design);
        // The CarObject came with the shell, but its links can only be filled now that the
        // control, the audio and the camera rig exist.
        var car = t.GetComponent<CarObject>()!;
        car._carController = control;
        car._carAudio = audio;
        car._cameraController = rig.gameObject;
        car.VirtualCamera = rig;
        return t;
    }

    /// <summary>
    /// The returned object is a bare pivot with tyre and hub as children, so moving or turning it
    /// carries both. It is what the controller receives as the wheel's visual.
    /// </summary>
    private static GameObject Wheel(GameObject car, Design design, Vector3 at)
    {
        var wheel = GameObject.CreateTemplate("Wheel", car.transform);
        // Hangs the wheel 70% of the suspension travel below its mounting point: 0.182 m for the
        // taxi's 0.26. The mounting point itself stays level with the root.
        wheel.transform.localPosition = at - new Vector3(0, design.Travel * 0.7f, 0);
        // the tyre's axle is its local x: the controller spins the wheel about it
        var tyre = GameObject.CreateTemplate("Tyre", wheel.transform);
        // The cylinder mesh stands along Y, and a quarter turn about Z lays it along X.
        tyre.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        tyre.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshFactory.Cylinder(design.Radius, design.WheelWidth, 14);
            r.material = new Material(Color.FromHex("#1E1E20"));
        });
        // Picks the outward side, so the hub lands on the face that can be seen. For the taxi the
        // offset is 0.11 + 0.005 = 0.115 m, and the 2 cm disc then reaches 1.5 cm beyond the tyre.
        var side = at.X < 0 ? -1f : 1f;
        var hub = GameObject.CreateTemplate("Hub", wheel.transform);
        hub.transform.localPosition = new Vector3(side * (design.WheelWidth / 2f + 0.005f), 0, 0);
        // The hub needs the tyre's turn to face sideways. Its crossed bars are 3 cm thick against
        // the disc's 2 cm, so they stand 5 mm proud of it.
        hub.transform.localRotation = tyre.transform.localRotation;
        hub.AddComponent<MeshRenderer>(r =>
        {
            // a spoked rim, so the roll can be seen
            r.mesh = Combine("car-hub", [
                (MeshFactory.Cylinder(design.Radius * 0.55f, 0.02f, 10), Matrix4x4.Identity),
                (MeshFactory.Box(new Vector3(design.Radius * 1.2f, 0.03f, 0.07f)), Matrix4x4.Identity),
                (MeshFactory.Box(new Vector3(0.07f, 0.03f, design.Radius * 1.2f)), Matrix4x4.Identity),
            ]);
            r.material = new Material(Color.FromHex("#C9CDD2"));
        });
        return wheel;
    }

    /// <summary>
    /// Each channel gets its own looping child source. The sources are given no clip here, as the
    /// clips go to CarAudio beside them. A sound added here belongs in Sounds as well, since that
    /// list is what Entries prepares.
    /// </summary>
    private static CarAudio EngineSound(GameObject t, GameSounds s, CarController controller)
    {
        AudioSource Source(string name) => t.CreateChild(name).AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.loop = true;
            a.minDistance = 5f;
            a.maxDistance = 60f;
        });
        return t.AddComponent<CarAudio>(a =>
        {
            a.engineSoundStyle = EngineAudioOptions.FourChannel;
            a.lowAccelClip = s.Clip(SoundId.CarEngineLowAccel);
            a.lowDecelClip = s.Clip(SoundId.CarEngineLowDecel);
            a.highAccelClip = s.Clip(SoundId.CarEngineHighAccel);
            a.highDecelClip = s.Clip(SoundId.CarEngineHighDecel);
            a.skidClip = s.Clip(SoundId.TyreSqueal);
            a.pitchMultiplier = 1f;
            a.lowPitchMin = 0.75f;
            a.lowPitchMax = 1.9f;
            a.highPitchMultiplier = 0.8f;
            // The same 60 as maxDistance on the sources above; change the two together.
            a.maxRolloffDistance = 60f;
            a.dopplerLevel = 0.6f;
            a.useDoppler = true;
            a.m_LowAccel = Source("EngineLowAccel");
            a.m_LowDecel = Source("EngineLowDecel");
            a.m_HighAccel = Source("EngineHighAccel");
            a.m_HighDecel = Source("EngineHighDecel");
            a.m_Skid = Source("TyreSqueal");
            a.m_CarController = controller;
        });
    }

    /// <summary>
    /// The system loops from the start but with an emission rate of zero, so it gives off nothing
    /// until its user asks for particles. It sits at the wheel's mounting point, and the slightly
    /// negative gravity lets the dust drift upwards.
    /// </summary>
    private static ParticleSystem Dust(GameObject car, Vector3 at)
    {
        var go = GameObject.CreateTemplate("Dust", car.transform);
        go.transform.localPosition = at;
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true;
            p.playOnAwake = true;
            p.emissionRate = 0f;
            p.startLifetime = 1.4f;
            p.startSpeed = 0.9f;
            p.spreadAngle = 70f;
            p.startSize = 0.35f;
            p.sizeVariation = 0.4f;
            p.endSizeFactor = 3.2f;
            p.drag = 1.5f;
            p.gravityModifier = -0.03f;
            p.fadeIn = 0.1f;
            p.startColor = Color.FromHex("#C8B48E").WithAlpha(0.55f);
            p.endColor = Color.FromHex("#D9CBB0").WithAlpha(0f);
            p.renderMode = ParticleRenderMode.Blob;
            p.maxParticles = 120;
        });
    }

    private static VirtualCamera ChaseCamera(GameObject car, Design design)
    {
        var go = GameObject.CreateTemplate("ChaseCamera", car.transform);
        var cam = go.AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 0;
            v.fieldOfView = 62f;
        });
        // The cabin roof's height above the root sets the whole framing, so a taller car is seen
        // from further back and higher up. The taxi's 0.825 gives distance 6.74 and height 2.43;
        // the Gelik's 1.45 gives 7.68 and 3.05.
        var size = design.Cabin.Centre.Y + design.Cabin.Size.Y / 2f;
        go.AddComponent<CarCamera>(c =>
        {
            c.target = car.transform;
            c.distance = 5.5f + size * 1.5f;
            c.height = 1.6f + size;
            c.lookHeight = size;
            c.blockingLayers = CharacterTemplates.GroundMask;
        });
        // The rig starts switched off, and Car hands its object to CarObject as _cameraController.
        go.SetActive(false);
        return cam;
    }

    // one shared set of skid mark looks, dark to faint, and the flat strip they are drawn with
    private static (Mesh, Material[]) MarkLooks()
    {
        // Opacity falls in equal steps from 0.7 to about 0.117 and does not reach zero. The cast
        // to float matters: whole-number division would give 0 for each index and make the six
        // materials alike.
        var fades = new Material[6];
        for (var i = 0; i < fades.Length; i++)
            fades[i] = new Material(Color.FromHex("#2A2722").WithAlpha(0.7f * (1f - i / (float)fades.Length)));
        return (MeshFactory.Plane(1f, 1f), fades);
    }

    // ------------------------------------------------------------ looks

    private static void Paint(GameObject t, string name, (Mesh, Matrix4x4)[] parts, string colour) =>
        PropTemplates.Look(t, name, Combine(name.ToLowerInvariant(), parts), colour);

    private static void TaxiLook(GameObject t)
    {
        var s = TaxiDesign;
        var (lower, lc) = s.Lower;
        var (cabin, cc) = s.Cabin;
        // The cabin is drawn 2 cm smaller than its collider. The first glass box below is 2 cm
        // wider than the collider, so it shows only at the sides, and the second is 2 cm longer,
        // so it shows only at front and back.
        Paint(t, "TaxiBody", [
            (MeshFactory.Box(lower), At(lc.X, lc.Y, lc.Z)),
            (MeshFactory.Box(cabin - new Vector3(0.02f, 0.02f, 0.02f)), At(cc.X, cc.Y, cc.Z)),
        ], s.Paint);
        // windows all round the cabin, the windscreen and the hatch
        Paint(t, "TaxiGlass", [
            Box(cabin.X + 0.02f, 0.32f, cabin.Z - 0.3f, cc.X, cc.Y + 0.02f, cc.Z),
            Box(cabin.X - 0.12f, 0.34f, cabin.Z + 0.02f, cc.X, cc.Y + 0.02f, cc.Z),
        ], "#28323C");
        // One mesh per colour: bumpers, side strip, roof sign and front grille all end up in this
        // one. The sign's centre is 0.08 above the roof, half its 0.16 height, so it rests on the
        // roof.
        Paint(t, "TaxiTrim", [
            Box(lower.X + 0.02f, 0.18f, 0.14f, 0, -0.13f, lower.Z / 2f),
            Box(lower.X + 0.02f, 0.18f, 0.14f, 0, -0.13f, -lower.Z / 2f),
            Box(lower.X + 0.03f, 0.06f, lower.Z * 0.7f, 0, 0.12f, 0),
            Box(0.55f, 0.16f, 0.26f, 0, cc.Y + cabin.Y / 2f + 0.08f, cc.Z),
            Box(0.7f, 0.05f, 0.05f, 0, lc.Y + lower.Y / 2f - 0.08f, lower.Z / 2f + 0.01f),
        ], "#1F1F22");
        Paint(t, "TaxiLights", [
            Box(0.34f, 0.12f, 0.05f, -0.58f, 0.17f, lower.Z / 2f + 0.01f),
            Box(0.34f, 0.12f, 0.05f, 0.58f, 0.17f, lower.Z / 2f + 0.01f),
        ], "#FFF4C2");
        Paint(t, "TaxiTail", [
            Box(0.26f, 0.14f, 0.05f, -0.66f, 0.18f, -lower.Z / 2f - 0.01f),
            Box(0.26f, 0.14f, 0.05f, 0.66f, 0.18f, -lower.Z / 2f - 0.01f),
        ], "#D0342C");
        // the checker band and the roof sign's face
        var checks = new List<(Mesh, Matrix4x4)>();
        // Seven checks a side, at z from -1.2 to 1.2. Each is 0.2 long with a gap of 0.2, through
        // which the dark side strip shows. They reach x = 0.885 against the strip's 0.875, so they
        // stand 1 cm in front of it.
        for (var k = -6; k <= 6; k += 2)
            foreach (var x in new[] { -lower.X / 2f - 0.015f, lower.X / 2f + 0.015f })
                checks.Add(Box(0.02f, 0.06f, 0.2f, x, 0.12f, k * 0.2f));
        // Slightly longer than the dark sign box along Z, 0.28 against 0.26, so the light face
        // shows at front and back, while the narrower width leaves dark ends.
        checks.Add(Box(0.5f, 0.12f, 0.28f, 0, cc.Y + cabin.Y / 2f + 0.1f, cc.Z));
        Paint(t, "TaxiChecks", checks.ToArray(), "#F7F3E6");
    }

    private static void GelikLook(GameObject t)
    {
        var s = GelikDesign;
        var (lower, lc) = s.Lower;
        var (cabin, cc) = s.Cabin;
        Paint(t, "GelikBody", [
            (MeshFactory.Box(lower), At(lc.X, lc.Y, lc.Z)),
            (MeshFactory.Box(cabin - new Vector3(0.02f, 0.02f, 0.02f)), At(cc.X, cc.Y, cc.Z)),
        ], s.Paint);
        Paint(t, "GelikGlass", [
            Box(cabin.X + 0.02f, 0.46f, cabin.Z - 0.5f, cc.X, cc.Y + 0.08f, cc.Z - 0.05f),
            Box(cabin.X - 0.16f, 0.48f, cabin.Z + 0.02f, cc.X, cc.Y + 0.08f, cc.Z),
        ], "#1B2127");
        // Heights of the bonnet, 0.65, and the roof, 1.45; most of the fittings below are placed
        // from these two.
        var top = lc.Y + lower.Y / 2f;
        var roof = cc.Y + cabin.Y / 2f;
        var flares = new List<(Mesh, Matrix4x4)>();
        // The wheel arches: 1.05 m long over a tyre 0.84 m across. Their undersides are at 0.27,
        // which is 0.06 above the tyre's top as built.
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { s.Wheelbase, -s.Wheelbase })
                flares.Add(Box(0.14f, 0.16f, s.Radius * 2.5f, x * (lower.X / 2f + 0.03f), top - 0.3f, z));
        flares.Add(Box(lower.X + 0.06f, 0.2f, 0.16f, 0, -0.05f, lower.Z / 2f + 0.04f));
        flares.Add(Box(lower.X + 0.06f, 0.2f, 0.16f, 0, -0.05f, -lower.Z / 2f - 0.04f));
        flares.Add(Box(cabin.X - 0.2f, 0.06f, cabin.Z - 0.4f, 0, roof + 0.08f, cc.Z));
        // The rails run from 1.44, the top of the drawn cabin, to 1.54, so they bridge the gap to
        // the rack, whose underside is at 1.5.
        foreach (var x in new[] { -1f, 1f })
            flares.Add(Box(0.05f, 0.1f, cabin.Z - 0.4f, x * (cabin.X / 2f - 0.12f), roof + 0.04f, cc.Z));
        // The spare wheel. The rotation stands first, so the cylinder turns about its own centre
        // before it is moved; the other order would swing it round the car's root. It ends 3 cm
        // behind the rear face.
        flares.Add((MeshFactory.Cylinder(s.Radius * 0.95f, 0.26f, 14), Matrix4x4.CreateRotationX(MathF.PI / 2f) * At(0, top + 0.05f, -lower.Z / 2f - 0.16f)));
        Paint(t, "GelikTrim", flares.ToArray(), "#141617");
        // the upright grille, round lamps and a chrome strip down each side
        var grille = new List<(Mesh, Matrix4x4)>();
        // Seven bars 5 cm wide at 10 cm steps, which leaves gaps as wide as the bars.
        for (var k = -3; k <= 3; k++)
            grille.Add(Box(0.05f, 0.3f, 0.04f, k * 0.1f, top - 0.2f, lower.Z / 2f + 0.01f));
        foreach (var x in new[] { -1f, 1f })
            grille.Add(Box(0.03f, 0.04f, lower.Z * 0.8f, x * (lower.X / 2f + 0.01f), top - 0.06f, 0));
        Paint(t, "GelikChrome", grille.ToArray(), "#B9BEC4");
        // The round lamps are cylinders turned to face along Z. The two small boxes sit just under
        // the roof at the cabin's front face, not on the bonnet.
        Paint(t, "GelikLamps", [
            (MeshFactory.Cylinder(0.12f, 0.05f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f) * At(-0.65f, top - 0.2f, lower.Z / 2f + 0.02f)),
            (MeshFactory.Cylinder(0.12f, 0.05f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f) * At(0.65f, top - 0.2f, lower.Z / 2f + 0.02f)),
            Box(0.12f, 0.06f, 0.05f, -0.8f, roof - 0.05f, cc.Z + cabin.Z / 2f + 0.02f),
            Box(0.12f, 0.06f, 0.05f, 0.8f, roof - 0.05f, cc.Z + cabin.Z / 2f + 0.02f),
        ], "#FFF4C2");
        Paint(t, "GelikTail", [
            Box(0.14f, 0.3f, 0.05f, -0.82f, top - 0.2f, -lower.Z / 2f - 0.01f),
            Box(0.14f, 0.3f, 0.05f, 0.82f, top - 0.2f, -lower.Z / 2f - 0.01f),
        ], "#C9302C");
    }
}
