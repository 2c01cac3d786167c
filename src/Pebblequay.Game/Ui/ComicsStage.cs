namespace Pebblequay.Game.Ui;

/// <summary>
/// Draws a comic's pictures from staged sets of the game's own models. Each page has a set of its own, far from the
/// others, and a camera that draws into the page's picture. After a few frames (the slimes' bodies settle and are
/// meshed) it lights the scene for one page and asks that page's camera to draw, one page a frame; the host draws
/// it at that frame's drawing point, in that light. Headless nothing is drawn and the comic's timing is the same.
/// </summary>
public sealed class ComicsStage : Behaviour
{
    /// <summary>One page's shot: its camera and the light it is drawn in.</summary>
    public sealed class Shot
    {
        public Camera camera = null!;
        public Vector3 sunEuler = new(45f, -30f, 0f);
        public Color sunColor = Color.FromBytes(255, 246, 228);
        public float sunIntensity = 1.05f;
        public Color ambientSky = Color.FromBytes(160, 188, 228);
        public Color fogColor = Color.FromBytes(206, 232, 248);
        public float waveHeight = 0.25f;
    }

    public Light sun = null!;
    public Shot[] shots = [];

    /// <summary>Frames the sets are left to settle before the first picture is drawn.</summary>
    public int settleFrames = 4;

    private int frames;
    private int nextShot;

    /// <summary>True once every page's camera has been asked to draw.</summary>
    public bool done { get; private set; }

    public override void Update()
    {
        if (done) return;
        frames++;
        if (frames <= settleFrames) return;
        if (nextShot >= shots.Length)
        {
            done = true;
            return;
        }
        var s = shots[nextShot++];
        sun.transform.rotation = EulerMath.FromEuler(s.sunEuler);
        sun.color = s.sunColor;
        sun.intensity = s.sunIntensity;
        RenderSettings.ambientSkyColor = s.ambientSky;
        RenderSettings.fogColor = s.fogColor;
        RenderSettings.seaWaveHeight = s.waveHeight;
        s.camera.Render();
    }
}
