using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.State;

namespace Vantrel.Game.Ghost;

/// <summary>
/// Moves the ghost car along the replay ghost: at every physics step it finds the two samples around the time since
/// the start gate and puts the car there. The car is placed directly; it has no physics of its own.
/// </summary>
public sealed class Ghost_Player : Component
{
    public SceneObject? Ghost_Mesh;
    public Ghost? ghost;
    public float timeValue;
    private int index1;
    private int index2;

    // Whether the stamps last seen rise sample by sample, and what they were seen as (list, count, ends): checked
    // again only when one of these changed.
    private List<float>? rising_list;
    private int rising_count = -1;
    private float rising_first;
    private float rising_last;
    private bool rising;

    /// <summary>The pair of samples chosen at the last step (first, second); for the race report and tests.</summary>
    public (int First, int Second) Index_Pair => (index1, index2);

    public override void Awake()
    {
        ghost ??= Ghost_Assets.Replay;
        timeValue = 0f;
        Ghost_Mesh!.SetActive(false);
        switch (Player_Settings.Ghost_Style)
        {
            case 0:
                Transform.LocalScale = Vector3.One;
                break;
            case 1:
                Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
                break;
        }
    }

    public override void FixedUpdate()
    {
        // A pose needs a pair of samples: a ghost of one sample stays hidden, and so does one whose lists disagree.
        var g = ghost!;
        int n = g.timeStamp.Count;
        if (!g.isReplay || n < 2 || g.position.Count != n || g.rotation.Count != n)
        {
            return;
        }

        timeValue += Time.UnscaledDeltaTime;
        Get_Index();
        Set_Transform();
        if (!Ghost_Mesh!.ActiveSelf)
        {
            Ghost_Mesh.SetActive(true);
        }
    }

    public static float WrapAngle(float angle)
    {
        float r = angle % 360f;
        return r > 180f ? r - 360f : r;
    }

    /// <summary>
    /// The pair of samples for time <paramref name="t"/>: a sample stamped exactly then, or the two around it; when
    /// none fits, the last sample first and the one before it second.
    /// </summary>
    public static (int First, int Second) Find_Pair(List<float> stamps, float t)
    {
        int n = stamps.Count;
        for (int i = 0; i < n - 2; i++)
        {
            if (stamps[i] == t)
            {
                return (i, i);
            }

            if (stamps[i] < t && t < stamps[i + 1])
            {
                return (i, i + 1);
            }
        }

        return (n - 1, n - 2);
    }

    /// <summary>The position at time <paramref name="t"/> between samples <paramref name="first"/> and <paramref name="second"/>.</summary>
    public static Vector3 Position_Between(List<float> stamps, List<Vector3> positions, int first, int second, float t)
    {
        if (first == second)
        {
            return positions[first];
        }

        float f = Math.Clamp((t - stamps[first]) / (stamps[second] - stamps[first]), 0f, 1f);
        return positions[first] + ((positions[second] - positions[first]) * f);
    }

    /// <summary>The rotation of sample <paramref name="first"/> with each angle brought into -180..180.</summary>
    public static Vector3 Rotation_Of(List<Vector3> rotations, int first)
    {
        var r = rotations[first];
        return new Vector3(WrapAngle(r.X), WrapAngle(r.Y), WrapAngle(r.Z));
    }

    /// <summary>
    /// A recorded ghost's stamps rise, and then the pair is found by halving instead of by the scan from the start
    /// that every step of a long ghost would cost (a five-minute ghost holds 15,000 samples). Stamps that do not rise
    /// (a damaged file) keep the scan. Both give the same pair.
    /// </summary>
    private void Get_Index()
    {
        var stamps = ghost!.timeStamp;
        (index1, index2) = Stamps_Rise(stamps) ? Find_Pair_In_Rising(stamps, timeValue) : Find_Pair(stamps, timeValue);
    }

    private bool Stamps_Rise(List<float> stamps)
    {
        int n = stamps.Count;
        if (!ReferenceEquals(stamps, rising_list) || n != rising_count || (n > 0 && (!Same(stamps[0], rising_first) || !Same(stamps[n - 1], rising_last))))
        {
            rising_list = stamps;
            rising_count = n;
            rising_first = n > 0 ? stamps[0] : 0f;
            rising_last = n > 0 ? stamps[n - 1] : 0f;
            rising = Rises(stamps);
        }

        return rising;
    }

    private static bool Same(float a, float b) => a.Equals(b);

    /// <summary>True when every stamp is less than the next (no equal, no NaN).</summary>
    public static bool Rises(List<float> stamps)
    {
        for (int i = 0; i + 1 < stamps.Count; i++)
        {
            if (!(stamps[i] < stamps[i + 1]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary><see cref="Find_Pair"/> for stamps that <see cref="Rises">rise</see>, by halving.</summary>
    public static (int First, int Second) Find_Pair_In_Rising(List<float> stamps, float t)
    {
        int n = stamps.Count;

        // The first stamp not below t; none for a NaN time.
        int lo = 0;
        int hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (stamps[mid] >= t)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        // The scan looks at pairs starting before n - 2 only.
        int k = lo;
        if (k < n && stamps[k] == t)
        {
            return k <= n - 3 ? (k, k) : (n - 1, n - 2);
        }

        int i = k - 1;
        return i >= 0 && i <= n - 3 && k < n ? (i, k) : (n - 1, n - 2);
    }

    private void Set_Transform()
    {
        var g = ghost!;
        Transform.Position = Position_Between(g.timeStamp, g.position, index1, index2, timeValue);
        Transform.EulerAngles = Rotation_Of(g.rotation, index1);
    }
}
