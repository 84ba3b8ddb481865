/*
 * Holds the looks that the prison's pieces are made with, pairing a material with the texture
 * scale it needs. The fixed surfaces are instance fields, so constructing a kit creates them all
 * at once; PrisonBuilder makes one kit and hands it to PrisonPieces, whose Kit the builders read.
 * Signs are the exception: their text is known only when a piece asks, so Sign creates them on
 * demand and keeps them in a dictionary belonging to that kit. A second kit would therefore share
 * neither materials nor signs with the first.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Prison;

/// <summary>
/// The prison's materials, one look per area so each reads at a glance: grey concrete and steel blocks, a warm
/// cafeteria, a dim laundry, white tiled infirmary and showers, wood-panelled offices, green gym rubber.
/// Each comes with its texture's repeats per metre, since the boxes carry UVs in metres.
/// </summary>
internal sealed class PrisonKit
{
    /// <summary>
    /// UvPerMetre counts repeats, not metres: 0.25 stretches one repeat over 4 m, and 2 would fit
    /// two repeats into each metre. Zero is given to surfaces that don't tile, either because a
    /// picture is laid once over the face, as with a sign, or because there is no texture at all.
    /// </summary>
    public readonly record struct Surface(Material Material, float UvPerMetre);

    /// <summary>
    /// Covers the plain case of a colour, an optional texture and a scale. Surfaces that also need
    /// transparent, unlit or emission set build their Material directly instead. It has to be
    /// static, because C# field initialisers can't call instance methods. Without a texture, the
    /// default scale of 0.5 has no pattern to size.
    /// </summary>
    static Surface S(string name, Color c, Texture? t = null, float uv = 0.5f) => new(new Material(name, c, t), uv);

    // Cell blocks: bare concrete, steel bars, painted two-tone walls.
    public readonly Surface BlockWall = S("block wall", Color.white, PrisonTextures.TwoTone(new Color(0.36f, 0.42f, 0.46f), new Color(0.78f, 0.77f, 0.72f)), 0.25f);
    /// <summary>
    /// Same scale and pattern function as BlockWall with browner colours, so the two blocks can be
    /// told apart; PrisonBuilder passes one to each block's build.
    /// </summary>
    public readonly Surface BlockBWall = S("block b wall", Color.white, PrisonTextures.TwoTone(new Color(0.5f, 0.36f, 0.28f), new Color(0.8f, 0.76f, 0.68f)), 0.25f);
    public readonly Surface Concrete = S("concrete", new Color(0.66f, 0.65f, 0.62f), ProceduralTextures.Concrete(tint: new Color(0.85f, 0.84f, 0.8f)), 0.35f);
    /// <summary>
    /// At 0.5 repeats per metre, one copy of the tile texture covers 2 m of floor.
    /// </summary>
    public readonly Surface Floor = S("block floor", new Color(0.6f, 0.62f, 0.64f), ProceduralTextures.FloorTiles(), 0.5f);
    // Ceilings glow a little: there is no bounced light, and without it a lit room has a black lid.
    public readonly Surface Ceiling = new(new Material("ceiling", new Color(0.72f, 0.72f, 0.7f), ProceduralTextures.FloorTiles(tile: new Color(0.86f, 0.86f, 0.84f), grout: new Color(0.6f, 0.6f, 0.58f), seed: 21)) { emission = new Color(0.16f, 0.16f, 0.15f) }, 0.8f);
    /// <summary>
    /// Shares the concrete generator and the 0.35 scale with Concrete, but has a darker tint and
    /// its own seed.
    /// </summary>
    public readonly Surface Slab = S("slab", new Color(0.55f, 0.55f, 0.54f), ProceduralTextures.Concrete(tint: new Color(0.75f, 0.75f, 0.73f), seed: 9), 0.35f);
    public readonly Surface Steel = S("steel", new Color(0.36f, 0.38f, 0.42f), ProceduralTextures.MetalPlate(), 0.8f);
    public readonly Surface Rail = S("rail", new Color(0.72f, 0.6f, 0.18f));
    public readonly Surface Bars = S("bars", new Color(0.3f, 0.32f, 0.36f));
    public readonly Surface Bunk = S("bunk", new Color(0.45f, 0.47f, 0.5f), ProceduralTextures.MetalPlate(seed: 8), 1f);
    public readonly Surface Mattress = S("mattress", new Color(0.72f, 0.7f, 0.62f));
    public readonly Surface Blanket = S("blanket", new Color(0.32f, 0.4f, 0.55f));
    public readonly Surface Porcelain = S("porcelain", new Color(0.86f, 0.87f, 0.86f));
    // Showers, infirmary, kitchen.
    public readonly Surface ShowerTiles = S("shower tiles", Color.white, PrisonTextures.WallTiles(new Color(0.72f, 0.82f, 0.86f), new Color(0.4f, 0.45f, 0.48f)), 0.8f);
    /// <summary>
    /// Differs from ShowerTiles and KitchenTiles only in its colours; the 0.8 scale is common to
    /// all three, so their tiles come out the same size on a wall.
    /// </summary>
    public readonly Surface WhiteTiles = S("white tiles", Color.white, PrisonTextures.WallTiles(new Color(0.92f, 0.93f, 0.92f), new Color(0.62f, 0.64f, 0.64f)), 0.8f);
    public readonly Surface KitchenTiles = S("kitchen tiles", Color.white, PrisonTextures.WallTiles(new Color(0.9f, 0.86f, 0.72f), new Color(0.5f, 0.45f, 0.35f)), 0.8f);
    public readonly Surface Vinyl = S("vinyl", new Color(0.75f, 0.82f, 0.8f), ProceduralTextures.FloorTiles(tile: new Color(0.85f, 0.9f, 0.88f), grout: new Color(0.6f, 0.65f, 0.64f), seed: 11), 0.6f);
    // Cafeteria: warm paint, red tiles.
    public readonly Surface CafeWall = S("cafeteria wall", Color.white, PrisonTextures.TwoTone(new Color(0.62f, 0.3f, 0.18f), new Color(0.92f, 0.84f, 0.64f)), 0.25f);
    /// <summary>
    /// The colours are in the checker texture itself, so the material colour stays white.
    /// </summary>
    public readonly Surface CafeFloor = S("cafeteria floor", Color.white, ProceduralTextures.Checker(128, 8, new Color(0.62f, 0.28f, 0.2f), new Color(0.85f, 0.8f, 0.7f)), 0.5f);
    public readonly Surface Table = S("table", new Color(0.7f, 0.72f, 0.74f), ProceduralTextures.MetalPlate(tint: new Color(0.8f, 0.82f, 0.85f), seed: 12), 1f);
    public readonly Surface Counter = S("counter", new Color(0.78f, 0.8f, 0.82f), ProceduralTextures.MetalPlate(tint: new Color(0.9f, 0.9f, 0.92f), seed: 13), 1f);
    // Laundry: dim green-grey, washers.
    public readonly Surface LaundryWall = S("laundry wall", Color.white, PrisonTextures.TwoTone(new Color(0.3f, 0.38f, 0.3f), new Color(0.62f, 0.64f, 0.56f)), 0.25f);
    public readonly Surface Washer = S("washer", new Color(0.88f, 0.88f, 0.86f));
    public readonly Surface Porthole = S("porthole", new Color(0.2f, 0.25f, 0.3f));
    /// <summary>
    /// A bright orange for things in the room, not its paint, which is LaundryWall.
    /// </summary>
    public readonly Surface Laundry = S("laundry", new Color(0.95f, 0.5f, 0.12f));
    // Offices: wood panels, carpet.
    public readonly Surface Panel = S("wood panel", new Color(0.62f, 0.45f, 0.3f), ProceduralTextures.Wood(), 0.5f);
    public readonly Surface Carpet = S("carpet", new Color(0.3f, 0.22f, 0.25f), ProceduralTextures.Concrete(tint: new Color(0.55f, 0.32f, 0.34f), seed: 14), 1f);
    public readonly Surface OfficeWall = S("office wall", Color.white, PrisonTextures.TwoTone(new Color(0.24f, 0.3f, 0.42f), new Color(0.86f, 0.86f, 0.82f)), 0.25f);
    /// <summary>
    /// Passes its own light and dark wood colours, where Panel and the bench wood use the
    /// generator's defaults and differ by material colour and scale.
    /// </summary>
    public readonly Surface Desk = S("desk", new Color(0.48f, 0.32f, 0.2f), ProceduralTextures.Wood(light: new Color(0.55f, 0.36f, 0.22f), dark: new Color(0.38f, 0.25f, 0.15f)), 0.8f);
    public readonly Surface ServerRack = S("server rack", new Color(0.12f, 0.13f, 0.15f));
    public readonly Surface Leather = S("leather", new Color(0.25f, 0.12f, 0.08f));
    /// <summary>
    /// The 0.35 alpha goes together with the transparent flag, which S has no parameter for, hence
    /// the direct construction.
    /// </summary>
    public readonly Surface Glass = new(new Material("glass", new Color(0.6f, 0.75f, 0.85f, 0.35f)) { transparent = true }, 0f);
    // Gym.
    public readonly Surface Rubber = S("rubber floor", Color.white, PrisonTextures.Rubber(), 0.5f);
    /// <summary>
    /// Slightly larger in scale than the other two-tone walls: 0.2 gives a repeat every 5 m,
    /// against 4 m at 0.25.
    /// </summary>
    public readonly Surface GymWall = S("gym wall", Color.white, PrisonTextures.TwoTone(new Color(0.2f, 0.4f, 0.3f), new Color(0.82f, 0.82f, 0.76f)), 0.2f);
    public readonly Surface RingCanvas = S("ring canvas", new Color(0.2f, 0.3f, 0.6f));
    public readonly Surface RingRope = S("ring rope", new Color(0.85f, 0.12f, 0.1f));
    public readonly Surface Iron = S("iron", new Color(0.14f, 0.14f, 0.15f));
    public readonly Surface Padding = S("padding", new Color(0.55f, 0.1f, 0.1f));
    // Outdoors.
    public readonly Surface YardGround = S("yard ground", new Color(0.66f, 0.64f, 0.6f), ProceduralTextures.Concrete(tint: new Color(0.74f, 0.72f, 0.66f), seed: 5), 0.2f);
    public readonly Surface Grass = S("grass", new Color(0.45f, 0.55f, 0.3f), ProceduralTextures.Grass(), 0.25f);
    public readonly Surface Gravel = S("gravel", new Color(0.6f, 0.57f, 0.52f), ProceduralTextures.Dirt(), 0.3f);
    /// <summary>
    /// Zero scale, because the court's markings form one whole picture; a repeat per metre would
    /// tile the lines over the yard. Parking is set up the same way.
    /// </summary>
    public readonly Surface Court = S("court", Color.white, PrisonTextures.Court(), 0f);
    /// <summary>
    /// Unlike Court, the road does tile: 0.125 means the markings start again every 8 m along it.
    /// </summary>
    public readonly Surface Road = S("road", Color.white, PrisonTextures.Road(), 0.125f);
    public readonly Surface Parking = S("parking", Color.white, PrisonTextures.Parking(), 0f);
    public readonly Surface OuterWall = S("outer wall", new Color(0.7f, 0.68f, 0.64f), ProceduralTextures.Bricks(brick: new Color(0.62f, 0.6f, 0.56f), mortar: new Color(0.45f, 0.44f, 0.42f)), 0.5f);
    /// <summary>
    /// The colour is opaque white, so any see-through gaps must come from the chain-link texture,
    /// and the transparent flag has to be on for them.
    /// </summary>
    public readonly Surface Fence = new(new Material("fence", Color.white, PrisonTextures.ChainLink()) { transparent = true }, 0.5f);
    public readonly Surface Post = S("post", new Color(0.42f, 0.44f, 0.47f));
    public readonly Surface Wood = S("bench wood", new Color(0.6f, 0.42f, 0.25f), ProceduralTextures.Wood(), 0.8f);
    public readonly Surface Bark = S("bark", new Color(0.32f, 0.22f, 0.14f));
    public readonly Surface Leaves = S("leaves", new Color(0.2f, 0.36f, 0.16f));
    public readonly Surface LeavesDark = S("leaves dark", new Color(0.14f, 0.28f, 0.14f));
    public readonly Surface Stripe = S("hazard stripe", Color.white, ProceduralTextures.HazardStripes(), 1f);
    /// <summary>
    /// Unlit keeps the beam's red the same by day and night, whatever the lamps nearby are doing.
    /// </summary>
    public readonly Surface Laser = new(new Material("laser beam", new Color(1f, 0.1f, 0.08f)) { unlit = true, emission = new Color(1f, 0.05f, 0.04f) }, 0f);
    public readonly Surface CarRed = S("car red", new Color(0.6f, 0.1f, 0.1f));
    public readonly Surface CarBlue = S("car blue", new Color(0.15f, 0.25f, 0.5f));
    public readonly Surface CarWhite = S("car white", new Color(0.85f, 0.85f, 0.82f));
    public readonly Surface Tyre = S("tyre", new Color(0.08f, 0.08f, 0.08f));
    // Lights you can see: fluorescent tubes, screens, lamp heads.
    public readonly Surface Tube = new(new Material("fluorescent tube", new Color(0.95f, 0.98f, 1f)) { unlit = true }, 0f);
    public readonly Surface WarmLamp = new(new Material("warm lamp", new Color(1f, 0.88f, 0.6f)) { unlit = true }, 0f);
    /// <summary>
    /// Unlit like the lamps above, so a screen keeps its full colour in a dark room.
    /// </summary>
    public readonly Surface Screen = new(new Material("screen", new Color(0.3f, 0.7f, 0.9f)) { unlit = true }, 0f);
    public readonly Surface ScreenGreen = new(new Material("screen green", new Color(0.3f, 0.9f, 0.45f)) { unlit = true }, 0f);

    /// <summary>
    /// Filled only by Sign and never emptied, so a sign's surface lives as long as the kit.
    /// </summary>
    readonly Dictionary<string, Surface> _signs = new();

    /// <summary>A sign's face in the game's font: one material per text, shared by every sign that says it.</summary>
    public Surface Sign(string text, Color? field = null, Color? ink = null)
    {
        // The key is the text alone. The field and ink colours count only the first time a text is
        // asked for; later calls get the first board back whatever colours they pass. A null text
        // throws here, as a dictionary takes no null key.
        if (_signs.TryGetValue(text, out var s)) return s;
        // Reached once per text, so the board is drawn a single time. Colours left out become a
        // dark blue field with near-white lettering.
        var tex = PrisonTextures.SignBoard(text, field ?? new Color(0.1f, 0.2f, 0.42f), ink ?? new Color(0.96f, 0.96f, 0.92f));
        // Unlit so a sign reads at night as well; the board is mapped once over its face.
        s = new Surface(new Material("sign " + text, Color.white, tex) { unlit = true }, 0f);
        // Stored only after the texture and material exist, so if making them throws, nothing
        // half-built is kept and the next call tries again.
        _signs[text] = s;
        return s;
    }

    /// <summary>
    /// Taking the absolute value per axis lets the corners come in any order: (2, 0, 5) and (-2, 3,
    /// 1) give (4, 3, 4). Equal corners give zero.
    /// </summary>
    public static Vector3 Size(Vector3 min, Vector3 max) => Vector3.Abs(max - min);
}
