namespace Pebblequay.Game.Blob;

public sealed partial class MCBlob
{
    /// <summary>
    /// How far from its body a slime's shadow may fall, along the sun's direction: a body bouncing a metre and a half
    /// over the ground under a sun 45 degrees high throws its shadow about that far, so this leaves room.
    /// </summary>
    public const float shadowReach = 3f;

    /// <summary>
    /// Whether the surface can wait for now: while a window draws (headless too, which keeps the window's cameras
    /// and draws nothing), a body that has a surface already and that no camera sees, nor its shadow, keeps it; the
    /// pass runs again the frame it comes into view, before that frame is drawn, so what is seen is always current.
    /// Outside a host that marks what it shows (tests, tools) every pass runs.
    /// </summary>
    internal bool OutOfSight()
    {
        if (!Runtime.Current.windowDraws || !lastPassValid) return false;
        var cameras = Camera.allCameras;
        if (cameras.Count == 0) return false;

        // The lattice fills the unit cube of local space: its centre, and a ball round its eight corners.
        var m = transform.localToWorldMatrix;
        var centre = m.Translation;
        Vector3 a = new(m.M11, m.M12, m.M13), b = new(m.M21, m.M22, m.M23), c = new(m.M31, m.M32, m.M33);
        float radius = 0.5f * MathF.Sqrt(MathF.Max(MathF.Max((a + b + c).LengthSquared(), (a + b - c).LengthSquared()),
            MathF.Max((a - b + c).LengthSquared(), (a - b - c).LengthSquared())));
        // The shadow's reach as one larger ball round the stretch from the body along the sun's light.
        var sun = Light.main;
        bool shadows = sun is not null && sun.shadows != LightShadows.None;
        var shadowCentre = shadows ? centre + sun!.direction * (0.5f * shadowReach) : centre;
        float shadowRadius = radius + 0.5f * shadowReach;

        for (int i = 0; i < cameras.Count; i++)
        {
            var view = cameras[i].frustum;
            if (view.Sees(centre, radius) || (shadows && view.Sees(shadowCentre, shadowRadius))) return false;
        }
        return true;
    }
}
