using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Pebblequay.Engine.Physics;

/// <summary>
/// Room reserved up front in two of Jitter's tables that otherwise grow now and then in a settled game: a body's set
/// of contacts (grown the first time the body touches one shape more than ever before) and the shards of the world's
/// arbiter table (each grown when it passes a new high). Jitter has no setting for either, so they are reached by
/// name; were a later Jitter to rename them, nothing would be reserved and the tables would grow as they do anyway
/// (the engine's tests check that the reservation takes).
/// </summary>
internal static class JitterReserve
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? ArbiterTable = typeof(World).GetField("arbiters", Fields);
    private static readonly FieldInfo? Shards = ArbiterTable?.FieldType.GetField("dictionaries", Fields);

    /// <summary>Contacts a moving body holds without growing: a slime part on ground triangles, by a fence, against a neighbour or two.</summary>
    public const int ContactsPerBody = 8;

    /// <summary>Arbiters the world's table holds without growing, for each moving body (a settled slime island has about one).</summary>
    public const int ArbitersPerBody = 2;

    /// <summary>Makes room for <paramref name="contacts"/> in the body's contact set; the room it has, or -1 when it cannot be reached.</summary>
    public static int Contacts(RigidBody body, int contacts = 0)
        => BodyContacts?.GetValue(body) is HashSet<Arbiter> set ? set.EnsureCapacity(contacts) : -1;

    /// <summary>
    /// Makes room for <paramref name="arbiters"/> in the world's arbiter table, half as much again in each shard for an
    /// uneven spread; the least room a shard has, or -1 when the table cannot be reached.
    /// </summary>
    public static int Arbiters(World world, int arbiters = 0)
    {
        if (ArbiterTable?.GetValue(world) is not { } table || Shards?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards || shards.Length == 0)
            return -1;
        int each = arbiters == 0 ? 0 : arbiters * 3 / (2 * shards.Length) + 16;
        int least = int.MaxValue;
        foreach (var shard in shards) least = Math.Min(least, shard.EnsureCapacity(each));
        return least;
    }
}
