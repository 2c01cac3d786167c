/*
 * Builds a whole bridge from a Plan as two separate object trees: a level deck with its segments,
 * rails and barrier, and a station at the near end with the hand-over trigger and signpost. Build
 * takes length and heading from the plan's end points and places the deck's pieces in local space,
 * where z runs along the bridge. A label on the HUD canvas follows the signpost and holds the
 * space for the requirement panels. Last, the segments, both materials, the barrier, the board and
 * the panel template are handed to the Bridge component, which BridgeEffects refers to.
 */
namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// A bridge between two islands: a deck with rails whose planks are the bridge's segments (see-through until built),
/// a barrier across the near end, the trigger where the player hands over crystals, and a board by the foot whose
/// requirement panels hang on the HUD over it.
/// </summary>
public static class BridgeBuilder
{
    /// <summary>What a bridge asks for and where it runs.</summary>
    public sealed class Plan
    {
        public int id;
        public Vector3 from, to;
        public float width = 3f;
        /// <summary>
        /// Also the length of the parts array given to Bridge; a higher number makes shorter
        /// planks, not a longer bridge.
        /// </summary>
        public int segments = 12;
        public BridgePart[] requirements = [];
    }

    /// <summary>
    /// A unit cube, so localScale is the finished size; the deck segments, ropes and sign share it.
    /// </summary>
    private static readonly Mesh plank = Primitives.Box(Vector3.One);
    private static readonly Mesh post = Primitives.Box(new Vector3(0.14f, 1f, 0.14f));

    /// <summary>
    /// The plan's ends must differ in x or z: with both equal the length is 0 and normalizing the
    /// zero direction gives NaN, which would reach the station's position. Height is left out of
    /// the length and heading.
    /// </summary>
    public static Bridge Build(Plan p, Transform hudCanvas)
    {
        var d = p.to - p.from;
        float length = new Vector2(d.X, d.Z).Length();
        var along = Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
        // Yaw is measured from +z towards +x: d = (10, 0, 0) gives Atan2(10, 0) = 90 degrees, so
        // local +z points from the near end to the far end.
        var rotation = EulerMath.FromEuler(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);

        // The deck: walkable from the start; the barrier keeps the player off it until it is built.
        var deck = new GameObject("BridgeDeck" + NumberText.Format(p.id)) { tag = "Ground" };
        // The midpoint counts height too, so ends at y 0 and 1 give a level deck at 0.5, not a
        // slope.
        deck.transform.position = (p.from + p.to) * 0.5f;
        deck.transform.rotation = rotation;
        var floor = deck.AddComponent<BoxCollider>();
        floor.size = new Vector3(p.width, 0.4f, length);
        // Lowered by half its thickness of 0.4, so the walking surface lies at the deck's local y
        // = 0.
        floor.center = new Vector3(0f, -0.2f, 0f);
        var ghost = new Material { name = "BridgeGhost", look = Material.Look.Standard, transparent = true, color = new Color(1f, 1f, 1f, 0f) };
        var solid = new Material { name = "BridgeSolid", look = Material.Look.Standard, color = Color.white };
        var parts = new MeshRenderer[p.segments];
        float seg = length / p.segments;
        for (int i = 0; i < p.segments; i++)
        {
            var s = Primitives.CreateObject("Segment", plank, ghost, deck.transform);
            // Index 0 is at the near end. With length 12 and 12 segments, seg is 1 and the centres
            // run from -5.5 to 5.5; the 0.92 in the scale leaves a gap of 0.08 between planks.
            s.transform.localPosition = new Vector3(0f, 0.02f, -length * 0.5f + (i + 0.5f) * seg);
            s.transform.localScale = new Vector3(p.width, 0.14f, seg * 0.92f);
            parts[i] = s.GetComponent<MeshRenderer>()!;
        }
        foreach (float sx in new[] { -1f, 1f })
        {
            var side = new GameObject("Rail");
            side.transform.SetParent(deck.transform, false);
            side.transform.localPosition = new Vector3(sx * p.width * 0.5f, 0.5f, 0f);
            side.AddComponent<BoxCollider>().size = new Vector3(0.15f, 2f, length);
            // The +1 keeps the divisor below at 1 or more on bridges shorter than 2 and the
            // spacing under 2. Length 12 gives 7 intervals, and the inclusive loop sets 8 posts
            // about 1.71 apart, one at each end.
            int posts = (int)(length / 2f) + 1;
            for (int k = 0; k <= posts; k++)
            {
                var pp = Primitives.CreateObject("Post", post, MapScenery.darkWood, side.transform);
                pp.transform.localPosition = new Vector3(0f, -0.05f, -length * 0.5f + k * length / posts);
            }
            var r = Primitives.CreateObject("Rope", plank, MapScenery.wood, side.transform);
            r.transform.localPosition = new Vector3(0f, 0.35f, 0f);
            r.transform.localScale = new Vector3(0.08f, 0.1f, length);
        }

        // The barrier across the near end.
        var barrier = new GameObject("BridgeBarrier");
        barrier.transform.SetParent(deck.transform, false);
        // The collider is 0.4 deep, so it blocks from 0.2 to 0.6 past the near end.
        barrier.transform.localPosition = new Vector3(0f, 0f, -length * 0.5f + 0.4f);
        var bars = barrier.AddComponent<BoxCollider>();
        bars.size = new Vector3(p.width, 2.5f, 0.4f);
        bars.center = new Vector3(0f, 1.2f, 0f);
        MapScenery.Fence("BarrierBars", new Vector3(-p.width * 0.5f, 0.2f, 0f), new Vector3(p.width * 0.5f, 0.2f, 0f), barrier.transform);

        // The station at the bridge's foot: the player hands over crystals while standing here.
        var root = new GameObject("Bridge" + NumberText.Format(p.id)) { tag = "Bridge" };
        // The trigger is 2.8 deep around this point, so it reaches from 2.7 before the near end to
        // 0.1 past it and stops short of the barrier. Moving one means checking the other.
        root.transform.position = p.from - along * 1.3f;
        root.transform.rotation = rotation;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(p.width + 1.6f, 3f, 2.8f);
        trigger.center = new Vector3(0f, 1f, 0f);

        // The board: a signpost beside the foot; its panels are on the HUD, over it.
        var board = new GameObject("BridgeBoard");
        board.transform.SetParent(root.transform, false);
        // For width 3 the pole stands 2.6 to the side, just outside the trigger's half width of
        // 2.3.
        board.transform.localPosition = new Vector3(p.width * 0.5f + 1.1f, 0f, -0.4f);
        var pole = Primitives.CreateObject("Pole", post, MapScenery.darkWood, board.transform);
        pole.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        pole.transform.localScale = new Vector3(1f, 1.6f, 1f);
        var sign = Primitives.CreateObject("Sign", plank, MapScenery.wood, board.transform);
        sign.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        sign.transform.localScale = new Vector3(1.1f, 0.7f, 0.08f);

        int n = p.requirements.Length;
        var label = WorldLabel.Create(hudCanvas, "BridgeBoard" + NumberText.Format(p.id), board.transform, new Vector3(0f, 2.1f, 0f),
            new Color(0.36f, 0.24f, 0.14f, 0.9f), "", fontSize: 18f, width: 96f);
        label.maxDistance = 30f;
        // The height grows by 21 per requirement: three need 12.5 + 63 + 6 = 81.5. The 21 must
        // match the panels' size below and leave room for a template panel, which is 20 high.
        label.tagRect.sizeDelta = new Vector2(96f, 12.5f + 21f * n + 6f);
        // The label serves only as a backing for the panels, so its own empty text is switched
        // off.
        label.text.gameObject.SetActive(false);
        var panels = RectTransform.Create("Panels", label.tagRect);
        panels.anchorMin = panels.anchorMax = new Vector2(0.5f, 1f);
        panels.pivot = new Vector2(0.5f, 1f);
        panels.sizeDelta = new Vector2(96f, 21f * n);

        var bridge = root.AddComponent<Bridge>();
        bridge.id = p.id;
        bridge.transparentMaterial = ghost;
        bridge.mainMaterial = solid;
        bridge.parts = parts;
        bridge.setupParts = p.requirements;
        bridge.bridgePanelTemplate = PanelTemplate();
        bridge.panelsParent = panels;
        bridge.border = barrier.transform;
        bridge.bridgePanel = board.transform;
        root.AddComponent<BridgeEffects>().bridge = bridge;
        return bridge;
    }

    /// <summary>One requirement's panel: the crystal's picture in its colour and the number still needed.</summary>
    public static Template PanelTemplate() => new("BridgePanel", () =>
    {
        var rt = RectTransform.Create("BridgePanel", null);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // The width is fully used: margin 6, picture 20, number 56 and margin 6 make 88, so
        // widening one piece means widening the panel.
        rt.sizeDelta = new Vector2(88f, 20f);
        var panel = rt.gameObject.AddComponent<BridgePanel>();
        var icon = RectTransform.Create("BridgePanelCrystal", rt).gameObject.AddComponent<Image>();
        ((RectTransform)icon.transform).Anchor(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(20f, 20f));
        icon.sprite = CrystalPictures.Small;
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var count = UiFactory.Label(rt, "BridgePanelCount", "", 18f, TextAnchor.MiddleRight, Color.white, bold: true);
        ((RectTransform)count.transform).Anchor(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(56f, 20f));
        count.raycastTarget = false;
        panel.crystalImage = icon;
        panel.countText = count;
        return rt.gameObject;
    });
}
