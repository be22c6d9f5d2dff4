/*
 * Checks that SoundIds.Hash is 32-bit FNV-1 over the lower-cased name, and that the ids in the
 * nested classes agree with it. The sample table mixes literal numbers with computed hashes, so a
 * change to Hash itself still shows up against the literals. The last test then walks the nested
 * types by reflection and compares each public uint field with the hash of its name.
 */
using Halvrick.Sound;

namespace Game.Tests.Foundation;

public class SoundIdsTests
{
    /// <summary>
    /// The row for "a" tells this order from FNV-1a, which xors before it multiplies and gives
    /// another number.
    /// </summary>
    [Theory]
    [InlineData("", 2166136261u)]
    [InlineData("a", 0x050c5d7eu)]
    [InlineData("foobar", 0x31f0b262u)]
    public void Hash_is_32_bit_fnv1_multiply_then_xor(string text, uint expected) =>
        Assert.Equal(expected, SoundIds.Hash(text));

    [Fact]
    public void Hash_lower_cases_the_name_and_keeps_its_spaces()
    {
        Assert.Equal(SoundIds.Hash("boss_laser"), SoundIds.Hash("BOSS_Laser"));
        Assert.Equal(3803692087u, SoundIds.Hash("Master Audio Bus"));
        Assert.NotEqual(SoundIds.Hash("master_audio_bus"), SoundIds.Hash("master audio bus"));
    }

    public static TheoryData<uint, uint> Ids => new()
    {
        { SoundIds.STATES.ST_GAME_VIEW.STATE.NONE, 748895195u },
        { SoundIds.EVENTS.BOSS_LASER, 386697530u },
        { SoundIds.BUSSES.MASTER_AUDIO_BUS, 3803692087u },
        { SoundIds.STATES.ST_MUTE_MUSIC.GROUP, 1607146832u },
        { SoundIds.EVENTS.UI_BUY, 3247222218u },
        { SoundIds.STATES.ST_LEVEL_FLOW.STATE.LEVEL_COMPLITE, SoundIds.Hash("level_complite") },
        { SoundIds.SWITCHES.SW_CAR_TYPE.SWITCH.CAR_TYPE_TRUCK, SoundIds.Hash("car_type_truck") },
        { SoundIds.GAME_PARAMETERS.RTPC_CAR_SPEED, SoundIds.Hash("rtpc_car_speed") },
        { SoundIds.AUDIO_DEVICES.NO_OUTPUT, SoundIds.Hash("no_output") },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Table_members_carry_the_hash_of_their_names(uint id, uint expected) => Assert.Equal(expected, id);

    [Fact]
    public void Every_member_is_the_hash_of_its_own_name_with_underscores_for_spaces()
    {
        var members = typeof(SoundIds).GetNestedTypes()
            .SelectMany(Walk)
            .SelectMany(t => t.GetFields().Where(f => f.FieldType == typeof(uint)).Select(f => (Owner: t, Field: f)))
            .ToList();

        // Adding or removing an id means updating this count. It also keeps the loop below from
        // passing on an empty list.
        Assert.Equal(78, members.Count);
        foreach (var (owner, field) in members)
        {
            // A GROUP field is named after its enclosing class: ST_MUTE_MUSIC.GROUP is the hash of
            // "ST_MUTE_MUSIC".
            var name = field.Name == "GROUP" ? owner.Name : field.Name;
            var written = name == "MASTER_AUDIO_BUS" ? "Master Audio Bus" : name;
            Assert.Equal(SoundIds.Hash(written), (uint)field.GetValue(null)!);
        }

        // GetNestedTypes returns direct public children only, hence the recursion to reach types
        // such as ST_GAME_VIEW.STATE.
        static IEnumerable<Type> Walk(Type t) => t.GetNestedTypes().SelectMany(Walk).Prepend(t);
    }
}
