/*
 * Builds the parts of a run scene that the player's cosmetics decide. BuildWorlds lays out the
 * sky, the shared hills and, for each world, a backdrop and a switched-off track, all gathered in
 * one BackGroundChange whose arrays are indexed by world. WorldBackdrop and the weather methods
 * make what a further world adds. DressRunHorse ties the dresser to the horse's rigs and hangs
 * five hidden trails behind it, each made by its own method on top of TrailSystem. Both public
 * methods register the art first, because the sprite look-ups below them need it.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class CosmeticsTemplates
{
    /// <summary>Where the trail leaves the horse, from the horse object's origin (behind the hips).</summary>
    public static readonly Vector2 TrailOffset = new(-1.7f, 1.5f);

    /// <summary>Sorting order of the trails: just behind the horse's rigs.</summary>
    public const int TrailOrder = 9;

    /// <summary>
    /// The landscape of a run scene with every world in it, and its dresser: the sky (the main
    /// background, "Backdrop sky"), the hill layers shared by the worlds (backdrop 0, in the first
    /// world's pictures), a backdrop per further world (dressing the hills, with its weather), and
    /// per world an empty platform set with a spawner switch that builds the track into the set
    /// with <paramref name="buildTrack"/> the first time it is switched on. Everything of the other
    /// worlds is built hidden or switched off; the dresser puts the selected world on at start.
    /// </summary>
    public static BackGroundChange BuildWorlds(Camera camera, Action<Transform> buildTrack)
    {
        // Comes first: the weather sprites and the tufts are required by name further down.
        RegisterArt(GameContent.Root);
        var start = camera.transform.position;
        var sky = new GameObject("Backdrop sky");
        // Sky and hills are placed relative to where the camera stands now, so the camera must be
        // at its starting position before this is called.
        sky.transform.position = start + new Vector2(0f, 2f);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.sprite = GameArt.Scenery(Worlds[0].Name + "-sky");
        // The drawing order from back to front is sky -300, far hills -200, near hills -100,
        // weather -50, and trails at 9. A new layer has to fit into one of these gaps.
        skyRenderer.sortingOrder = -300;
        sky.AddComponent<ParallaxBackground>().parellaxEffectMultipler = Vector2.One;

        var hills = new GameObject("Backdrop " + Worlds[0].Name);
        var far = SceneryTemplates.Layer(Worlds[0].Name + "-hills-far", start + new Vector2(0f, -4.5f), new Vector2(0.85f, 0.92f), -200);
        var near = SceneryTemplates.Layer(Worlds[0].Name + "-hills-near", start + new Vector2(0f, -6.5f), new Vector2(0.6f, 0.85f), -100);
        far.transform.SetParent(hills.transform, true);
        near.transform.SetParent(hills.transform, true);
        // A layer may hold several renderers. They are collected here once and given to each
        // further world's backdrop, which dresses these same hills instead of having its own.
        var farLayers = far.GetComponentsInChildren<SpriteRenderer>(true);
        var nearLayers = near.GetComponentsInChildren<SpriteRenderer>(true);

        var dresser = new GameObject("BackGroundChange").AddComponent<BackGroundChange>();
        dresser.BG_OBJ = sky;
        var n = Worlds.Length;
        // The four arrays have one slot per world in the order of Worlds, and the selected world's
        // number is used as the index. Reordering Worlds therefore changes which world a stored
        // number means.
        dresser.MainBg = new Sprite?[n];
        dresser.Bg_backend = new GameObject?[n];
        dresser.plateform = new GameObject?[n];
        dresser.plateformspawner = new GameObject?[n];
        // The first world needs no WorldBackdrop, because the hills are already built with its
        // pictures. That is why the loop makes one only for i > 0.
        dresser.Bg_backend[0] = hills;
        for (var i = 0; i < n; i++)
        {
            var w = Worlds[i];
            dresser.MainBg[i] = GameArt.Scenery(w.Name + "-sky");
            if (i > 0) dresser.Bg_backend[i] = WorldBackdrop(camera, w, farLayers, nearLayers);

            var set = new GameObject("Platforms " + w.Name);
            set.SetActive(false);
            dresser.plateform[i] = set;
            var switchGo = new GameObject("PlatformSpawner " + w.Name);
            // Off before WorldTrack is added: switching this object on is what starts the build,
            // and the fields that build needs are only set below.
            switchGo.SetActive(false);
            var track = switchGo.AddComponent<WorldTrack>();
            track.platformSet = set;
            // The same build action serves all the worlds; the platform set, ground and tuft set
            // here are what tell their tracks apart.
            track.build = buildTrack;
            track.ground = w.Ground;
            // A world without a tuft of its own passes null. A named tuft must have been
            // registered, which RegisterArt does for every world that names one.
            track.tuft = w.Tuft is null ? null : SpriteLibrary.Require(w.Tuft);
            dresser.plateformspawner[i] = switchGo;
            // the worn world's track is built with the scene, in a step of its own
            if (i == GlobaleValue.Sel_Bg) SceneManager.BuildLater(track.Fill);
        }
        return dresser;
    }

    /// <summary>
    /// Makes the hidden backdrop of one further world: the list of hill renderers it dresses, the
    /// picture for each, and its weather.
    /// </summary>
    private static GameObject WorldBackdrop(Camera camera, WorldLook w, List<SpriteRenderer> far, List<SpriteRenderer> near)
    {
        var go = new GameObject("Backdrop " + w.Name);
        go.SetActive(false);
        // Joins the camera without keeping its world position, so it sits exactly on the camera
        // and the weather under it travels with the view.
        go.transform.SetParent(camera.transform, false);
        var dress = go.AddComponent<WorldBackdrop>();
        // The two lists run in step: sprites[k] is the picture for layers[k]. Each entry must be
        // added to both, or the hills after it would get the wrong picture.
        var layers = new List<SpriteRenderer?>();
        var sprites = new List<Sprite?>();
        foreach (var r in far)
        {
            layers.Add(r);
            sprites.Add(GameArt.Scenery(w.Name + "-hills-far"));
        }
        foreach (var r in near)
        {
            layers.Add(r);
            sprites.Add(GameArt.Scenery(w.Name + "-hills-near"));
        }
        dress.layers = [.. layers];
        dress.sprites = [.. sprites];
        // Weather is chosen by the world's name, and a name without a case simply has none. The
        // first world never comes through here, so a case for it would have no effect.
        switch (w.Name)
        {
            case "desert": DriftingSand(go.transform); break;
            case "snow": Snowfall(go.transform); break;
            case "night": Fireflies(go.transform); break;
        }
        return go;
    }

    /// <summary>
    /// The common start of the weather effects: a particle system at a place relative to the
    /// backdrop. The callers set how it looks and how much it emits.
    /// </summary>
    private static ParticleSystem Weather(Transform parent, string name, Vector2 local, string? sprite, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = sprite is null ? null : Art(sprite);
        ps.sortingOrder = order;
        // Particles move along with the backdrop, and so with the camera. In world space the
        // running horse would leave the weather behind.
        ps.main.simulateInWorldSpace = false;
        ps.main.duration = 4f;
        return ps;
    }

    /// <summary>
    /// Two systems work together: a lasting fall that starts above the view, and a single scatter
    /// that fills the view until the first falling flakes arrive.
    /// </summary>
    private static void Snowfall(Transform parent)
    {
        // a steady fall from above the view, and flakes already everywhere when the run starts
        var fall = Weather(parent, "Snowfall", new Vector2(4f, 12f), "p-snowflake", -50);
        // Leaves room for the steady state: 22 flakes a second living 10.5 seconds on average is
        // about 231 at once. Raising the rate or the lifetime means raising this too.
        fall.main.maxParticles = 260;
        fall.main.startLifetime = new FloatRange(9f, 12f);
        // Speed and lifetime have to match the starting height of 12. The slowest, shortest-lived
        // flake still travels 1.4 * 9 = 12.6 units, so flakes do not vanish high up in the view.
        fall.main.startSpeed = new FloatRange(1.4f, 2.6f);
        fall.main.startSize = new FloatRange(0.18f, 0.42f);
        fall.main.startRotationSpeed = new FloatRange(-60f, 60f);
        fall.main.startColor = new ColorRange(Color.white.WithAlpha(0.7f), Color.white);
        fall.shape.shapeType = ParticleShapeType.Cone;
        // Fifteen degrees short of a half turn, so the snow comes down at a slant instead of
        // straight.
        fall.shape.rotation = 165f;
        fall.shape.radius = 24f;
        fall.shape.angle = 8f;
        fall.emission.rateOverTime = 22f;

        var settled = Weather(parent, "Snowfall start", Vector2.Zero, "p-snowflake", -50);
        // Plays once. Its flakes last 5 to 9 seconds, while a falling flake needs roughly 12 / 2.6
        // = 4.6 to 12 / 1.4 = 8.6 seconds to come down 12 units, so one takes over from the other.
        settled.main.loop = false;
        settled.main.maxParticles = 90;
        settled.main.startLifetime = new FloatRange(5f, 9f);
        settled.main.startSpeed = new FloatRange(0.1f, 0.4f);
        settled.main.startSize = new FloatRange(0.18f, 0.42f);
        settled.main.gravityModifier = 0.03f;
        settled.main.startColor = new ColorRange(Color.white.WithAlpha(0.7f), Color.white);
        settled.shape.shapeType = ParticleShapeType.Circle;
        settled.shape.radius = 20f;
        // No steady emission: all 90 flakes come from the burst at time 0, and the cap of 90 above
        // is just enough for them.
        settled.emission.rateOverTime = 0f;
        settled.emission.AddBurst(0f, 90);
        settled.colorOverLifetime.enabled = true;
        settled.colorOverLifetime.start = Color.white;
        settled.colorOverLifetime.end = Color.white.WithAlpha(0f);
    }

    /// <summary>
    /// Slow glowing dots spread over a wide circle a little below the view's centre. They fade out
    /// over their life instead of disappearing suddenly.
    /// </summary>
    private static void Fireflies(Transform parent)
    {
        var flies = Weather(parent, "Fireflies", new Vector2(0f, -3f), "p-glow", -50);
        flies.main.maxParticles = 60;
        flies.main.startLifetime = new FloatRange(3f, 5.5f);
        flies.main.startSpeed = new FloatRange(0.2f, 0.7f);
        flies.main.startSize = new FloatRange(0.25f, 0.55f);
        flies.main.startColor = new ColorRange(Color.Hex("#fff59a"), Color.Hex("#b6ff8a"));
        flies.shape.shapeType = ParticleShapeType.Circle;
        flies.shape.radius = 16f;
        flies.emission.rateOverTime = 7f;
        // Gives the night its flies from the first moment. At 7 a second alone it would take
        // almost 3 seconds to make 20.
        flies.emission.AddBurst(0f, 20);
        flies.colorOverLifetime.enabled = true;
        flies.colorOverLifetime.start = Color.white;
        flies.colorOverLifetime.end = Color.white.WithAlpha(0f);
    }

    /// <summary>
    /// Small, partly transparent grains blown out of a wide cone, in two sand colours.
    /// </summary>
    private static void DriftingSand(Transform parent)
    {
        var sand = Weather(parent, "Drifting sand", new Vector2(0f, -1f), "p-glow", -50);
        sand.main.maxParticles = 80;
        sand.main.startLifetime = new FloatRange(3f, 6f);
        sand.main.startSpeed = new FloatRange(0.4f, 1.4f);
        sand.main.startSize = new FloatRange(0.12f, 0.3f);
        sand.main.startColor = new ColorRange(Color.Hex("#fff1cf").WithAlpha(0.7f), Color.Hex("#f1c98a").WithAlpha(0.9f));
        sand.shape.shapeType = ParticleShapeType.Cone;
        sand.shape.rotation = 80f;
        sand.shape.radius = 14f;
        sand.shape.angle = 20f;
        sand.emission.rateOverTime = 10f;
        // As with the fireflies, the air is filled at the start: 25 grains would otherwise take
        // 2.5 seconds at 10 a second.
        sand.emission.AddBurst(0f, 25);
        sand.colorOverLifetime.enabled = true;
        sand.colorOverLifetime.start = Color.white;
        sand.colorOverLifetime.end = Color.white.WithAlpha(0f);
    }

    // ---- the run's horse ----

    /// <summary>
    /// Dresses the run's horse: the horse dresser over its rigs (the scene's only set) and its
    /// trails, one per item of the trail shop, of which <see cref="HorseTrail"/> shows the selected one.
    /// </summary>
    public static Horse_custmize DressRunHorse(GameObject horse, HorseRigs rigs)
    {
        // The trails below look up their sprites by name, so the pictures must be in first.
        RegisterArt(GameContent.Root);
        var dresser = new GameObject("Horse_custmize").AddComponent<Horse_custmize>();
        dresser.horse = rigs.Body;
        dresser.cone = rigs.Horn;
        dresser.hair_trial = rigs.Hair;

        var holder = new GameObject("Trails");
        // As a child of the horse the holder follows it, and TrailOffset is measured from the
        // horse's origin.
        holder.transform.SetParent(horse.transform, false);
        holder.transform.localPosition = TrailOffset;
        var trail = holder.AddComponent<HorseTrail>();
        // The order is the order of the items in the trail shop, so item 0 is sparkles and item 3
        // flames. A new trail must stand at the same place here as in the shop.
        trail.trails =
        [
            Sparkles(holder.transform),
            HeartsAndStars(holder.transform),
            Rainbow(holder.transform),
            Flames(holder.transform),
            Snowflakes(holder.transform),
        ];
        return dresser;
    }

    /// <summary>
    /// The settings the trails have in common. Each trail method runs this first and then overrides
    /// what it needs, as the rainbow does with the particle cap and the flames with the end colour.
    /// </summary>
    private static ParticleSystem TrailSystem(Transform parent, string name, string sprite)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = Art(sprite);
        ps.sortingOrder = TrailOrder;
        // Particles stay where they were dropped while the horse runs on, which is what draws a
        // trail behind it.
        ps.main.simulateInWorldSpace = true;
        ps.main.maxParticles = 120;
        ps.main.duration = 2f;
        // By default a trail emits only by distance covered, so it stops when the horse stands.
        // Sparkles, flames and snowflakes add a rate over time and keep going.
        ps.emission.rateOverTime = 0f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.start = Color.white;
        ps.colorOverLifetime.end = Color.white.WithAlpha(0f);
        return ps;
    }

    /// <summary>
    /// Switches a finished trail off and returns its object for the list. Systems below it, such as
    /// the stars under the hearts, are hidden and shown with it.
    /// </summary>
    private static GameObject Hidden(ParticleSystem ps)
    {
        ps.gameObject.SetActive(false);
        return ps.gameObject;
    }

    /// <summary>
    /// Turning sparkles in white to pale yellow. They shrink to a fifth of their size while fading,
    /// so one of 0.6 ends at 0.12.
    /// </summary>
    private static GameObject Sparkles(Transform parent)
    {
        var ps = TrailSystem(parent, "Trail sparkles", "p-sparkle");
        ps.main.startLifetime = new FloatRange(0.5f, 0.9f);
        ps.main.startSpeed = new FloatRange(0.2f, 0.9f);
        ps.main.startSize = new FloatRange(0.25f, 0.6f);
        ps.main.startRotationSpeed = new FloatRange(-120f, 120f);
        ps.main.startColor = new ColorRange(Color.white, Color.Hex("#fff1a0"));
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.shape.radius = 0.45f;
        ps.emission.rateOverDistance = 2.2f;
        ps.emission.rateOverTime = 6f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1f;
        ps.sizeOverLifetime.end = 0.2f;
        return Hidden(ps);
    }

    /// <summary>
    /// Two systems that count as one trail, each dropping 1.2 particles per unit, so hearts and
    /// stars are about equally frequent.
    /// </summary>
    private static GameObject HeartsAndStars(Transform parent)
    {
        var hearts = TrailSystem(parent, "Trail hearts", "p-heart");
        hearts.main.startLifetime = new FloatRange(0.6f, 1f);
        hearts.main.startSpeed = new FloatRange(0.3f, 1f);
        hearts.main.startSize = new FloatRange(0.3f, 0.55f);
        hearts.main.startRotation = new FloatRange(-20f, 20f);
        // Negative gravity makes the hearts drift upwards.
        hearts.main.gravityModifier = -0.05f;
        hearts.shape.shapeType = ParticleShapeType.Circle;
        hearts.shape.radius = 0.4f;
        hearts.emission.rateOverDistance = 1.2f;
        // The stars hang under the hearts, not beside them, so that the one object returned
        // controls both.
        var stars = TrailSystem(hearts.transform, "Stars", "p-star");
        stars.main.startLifetime = new FloatRange(0.5f, 0.9f);
        stars.main.startSpeed = new FloatRange(0.3f, 1.2f);
        stars.main.startSize = new FloatRange(0.2f, 0.4f);
        stars.main.startRotationSpeed = new FloatRange(-180f, 180f);
        stars.shape.shapeType = ParticleShapeType.Circle;
        stars.shape.radius = 0.5f;
        stars.emission.rateOverDistance = 1.2f;
        return Hidden(hearts);
    }

    private static GameObject Rainbow(Transform parent)
    {
        // puffs laid close together along the path make one band
        var ps = TrailSystem(parent, "Trail rainbow", "p-rainbow");
        // The cap limits how fast the horse can go before the band breaks up. At 5 puffs per unit
        // living 0.7 seconds, 200 lasts up to about 57 units a second; the common cap of 120 would
        // give out at about 34.
        ps.main.maxParticles = 200;
        ps.main.startLifetime = 0.7f;
        ps.main.startSpeed = 0f;
        ps.main.startSize = 0.42f;
        ps.shape.shapeType = ParticleShapeType.Point;
        // One puff every 0.2 units, each 0.42 wide, so neighbours overlap by about half. With no
        // speed and a point as the source they stay exactly on the path.
        ps.emission.rateOverDistance = 5f;
        ps.colorOverLifetime.start = Color.white.WithAlpha(0.95f);
        return Hidden(ps);
    }

    /// <summary>
    /// Short-lived flames, thrown from a narrow cone, that shrink to a quarter of their size. The
    /// brief life keeps the fire close to the horse even at speed.
    /// </summary>
    private static GameObject Flames(Transform parent)
    {
        var ps = TrailSystem(parent, "Trail flames", "p-flame");
        ps.main.startLifetime = new FloatRange(0.3f, 0.55f);
        ps.main.startSpeed = new FloatRange(0.8f, 2f);
        ps.main.startSize = new FloatRange(0.35f, 0.7f);
        ps.main.startRotation = new FloatRange(-15f, 15f);
        // Negative gravity lifts the flames as they burn out.
        ps.main.gravityModifier = -0.15f;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.rotation = 60f;
        ps.shape.radius = 0.3f;
        ps.shape.angle = 20f;
        ps.emission.rateOverDistance = 2.5f;
        ps.emission.rateOverTime = 10f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1f;
        ps.sizeOverLifetime.end = 0.25f;
        // Replaces the common white end colour, so the flames redden as they fade.
        ps.colorOverLifetime.end = Color.Hex("#ff5a2c").WithAlpha(0f);
        return Hidden(ps);
    }

    /// <summary>
    /// The slowest trail to fade, with flakes that turn either way as they drift.
    /// </summary>
    private static GameObject Snowflakes(Transform parent)
    {
        var ps = TrailSystem(parent, "Trail snowflakes", "p-snowflake");
        ps.main.startLifetime = new FloatRange(0.8f, 1.3f);
        ps.main.startSpeed = new FloatRange(0.2f, 0.8f);
        ps.main.startSize = new FloatRange(0.22f, 0.48f);
        ps.main.startRotationSpeed = new FloatRange(-140f, 140f);
        // Positive gravity, unlike the hearts and flames: the flakes sink behind the horse.
        ps.main.gravityModifier = 0.12f;
        ps.shape.shapeType = ParticleShapeType.Circle;
        ps.shape.radius = 0.5f;
        ps.emission.rateOverDistance = 1.8f;
        ps.emission.rateOverTime = 4f;
        return Hidden(ps);
    }
}
