/*
 * Compares the compiled JSON code in ContentJsonContext with the reflection-based serializer,
 * which serves as the reference for the file formats. StoredClasses finds the classes, Samples
 * pairs them with generated records from Sample, and Texts and AuthoredFiles supply JSON to read.
 * Most tests run both serializers on the same input and compare what comes out, so they prove
 * agreement, not particular values. Fixed layouts and the error for an unlisted class have tests
 * of their own.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cleave.Engine;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// The compiled readers and writers of the content context against the reflection-based
/// serializer with the conventions the files were always written with: every table, save record
/// and settings class must write the same bytes and read the same values, so that files written
/// before still load and files written now are what they always were.
/// </summary>
public class ContentJsonTests
{
    // The conventions as the reflection path applied them; the file formats are defined by these.
    static readonly JsonSerializerOptions REFLECTION = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// The scan covers only the game's assembly, so the unlisted classes declared in this test
    /// class are not picked up by it.
    /// </summary>
    static readonly Assembly GAME = typeof(SaveDataBase).Assembly;

    /// <summary>Every class the game stores as JSON: the tables it loads, its save records and its settings files.</summary>
    public static IEnumerable<Type> StoredClasses()
    {
        // Classes come from three sources: the table list, a scan for concrete subclasses of the
        // two record bases, and three settings classes added by hand. A new save record or table
        // is thus covered without touching this method, but a stored class with neither base must
        // be added here.
        var types = new List<Type>();
        types.AddRange(MasterDataManager.TABLES.Select(t => t.Table));
        types.AddRange(GAME.GetTypes().Where(t => !t.IsAbstract && (t.IsSubclassOf(typeof(SaveDataBase)) || t.IsSubclassOf(typeof(MasterData_Base)))));
        types.Add(typeof(GameSettings));
        types.Add(typeof(Aes.Settings));
        types.Add(typeof(AssetBundleHashList));
        // A table that is both listed and found by the scan would otherwise be tested twice.
        return types.Distinct();
    }

    public static TheoryData<Type> Classes()
    {
        var data = new TheoryData<Type>();
        foreach (Type t in StoredClasses()) data.Add(t);
        return data;
    }

    /// <summary>
    /// Constructed leaves the record as its constructor made it, Filled gives a sample value to
    /// every writable public field, and Nulls sets the reference fields to null while value fields
    /// still get samples.
    /// </summary>
    public enum eFill { Constructed, Filled, Nulls }

    public static TheoryData<Type, eFill> Samples()
    {
        var data = new TheoryData<Type, eFill>();
        foreach (Type t in StoredClasses())
            foreach (eFill fill in Enum.GetValues<eFill>())
                // A table's record array is never null: the loader refuses a table without one.
                if (fill != eFill.Nulls || !t.IsSubclassOf(typeof(MasterData_Base))) data.Add(t, fill);
        return data;
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_stored_class_has_a_compiled_reader_and_writer(Type type)
    {
        // The context answers null for a type it does not know, so the message can name the class
        // to add.
        JsonTypeInfo? info = ContentJsonContext.Default.GetTypeInfo(type);
        Assert.True(info is not null, $"{type.FullName} is stored as JSON but missing from ContentJsonContext");
        // A type can be known and still lack a way to be created, in which case it could be
        // written but not read.
        Assert.NotNull(info!.CreateObject);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Compiled_writer_gives_the_bytes_of_the_reflection_writer(Type type, eFill fill)
    {
        // Both writers get the same instance, so a difference can come only from the writers.
        object record = Sample.Make(type, fill);
        byte[] expected = JsonSerializer.SerializeToUtf8Bytes(record, type, REFLECTION);
        byte[] actual = JsonSerializer.SerializeToUtf8Bytes(record, ContentJson.TypeInfo(type));
        // The text is compared first because a failure then shows readable JSON; the byte
        // comparison after it is the exact rule.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(actual));
        Assert.Equal(expected, actual);
        // Save records also have their own way to bytes, which must give the same result.
        if (record is SaveDataBase save) Assert.Equal(expected, save.ToBytes());
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Compiled_reader_reads_what_the_reflection_writer_wrote(Type type, eFill fill)
    {
        // The bytes always come from the reflection writer, so this test judges the compiled
        // reader alone, even if the compiled writer is wrong.
        byte[] written = JsonSerializer.SerializeToUtf8Bytes(Sample.Make(type, fill), type, REFLECTION);
        object? by_reflection = JsonSerializer.Deserialize(written, type, REFLECTION);
        object? compiled = JsonSerializer.Deserialize(written, ContentJson.TypeInfo(type));
        Assert.NotNull(compiled);
        Assert.IsType(type, compiled);
        // Both objects are written back by the same writer and compared as bytes. This needs no
        // equality on the record classes, and NaN, which is unequal to itself under ==, compares
        // as the same text.
        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(by_reflection, type, REFLECTION), JsonSerializer.SerializeToUtf8Bytes(compiled, type, REFLECTION));
    }

    // Hand-written and older texts: comments, trailing commas, unknown, missing and wrongly cased
    // members, named float literals, nulls, duplicates.
    public static TheoryData<Type, string> Texts() => new()
    {
        { typeof(SystemSaveData), """{"username":"Old","stage":3,"coin_num":120,"skinList":[{"id":1,"openCount":0,"isOpen":true,"isNew":false}],"health_level":4}""" },
        { typeof(SystemSaveData), """{"stage":2,"Stage":9,"unknown":{"a":[1,2]},"feverGaugeAmount":"NaN","skinList":null,"tutorialSuccessfulList":[true,false,true]}""" },
        { typeof(SystemSaveData), "{/* hand-edited */ \"coin_num\": 5, \"coin_num\": 6, \"analytics_stage_in\": [{\"stage_id\": 1, \"is_send\": true},],}" },
        { typeof(SystemSaveData), """{"feverGaugeAmount":"-Infinity","end_game_time":9223372036854775807,"username":"\u00e9\"\\x"}""" },
        { typeof(SystemSaveData), "{}" },
        { typeof(SaveData_Skin), """{"id":7,"isOpen":true,"isNew":true,"extra":1}""" },
        { typeof(MasterData_StageTable), "{\"stageTable\":[{\"id\":1,\"is_end\":true, // last\n\"prefab_id\":2},{\"id\":2}],\"Count\":99}" },
        { typeof(MasterData_ParameterPower), """{"parameterPower":[{"id":1,"value":"Infinity","cost":10},{"id":2,"value":1.5e3}]}""" },
        { typeof(MasterData_Skin), """{"skin":[],"extra":null}""" },
        { typeof(GameSettings), """{"MaxStageNum":7,"FeverInfos":[{"duration":1,"addAmountRate":2.5}],"ResultCoinMagnifications":[1,2,"NaN"],"SlowScale":0.02,}""" },
        { typeof(GameSettings), """{"WaveCoinInfos":[{"duration":0.25}],"FeverInfos":null}""" },
        { typeof(Aes.Settings), """{"aesKey":"0123456789abcdef","aesIv":"fedcba9876543210","comment":"x"}""" },
        { typeof(AssetBundleHashList), """{"list":[{"name":"a","hash":"00ff"},{"name":"b"}]}""" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Compiled_reader_reads_texts_as_the_reflection_reader_did(Type type, string json)
    {
        // The reference reader decides what each text means, including which of two duplicate
        // members counts, so the cases need no expected values.
        object? by_reflection = JsonSerializer.Deserialize(json, type, REFLECTION);
        object? compiled = JsonSerializer.Deserialize(json, ContentJson.TypeInfo(type));
        Assert.Equal(JsonSerializer.Serialize(by_reflection, type, REFLECTION), JsonSerializer.Serialize(compiled, type, REFLECTION));
    }

    public static TheoryData<Type, string> AuthoredFiles()
    {
        var data = new TheoryData<Type, string>();
        // Paths are kept relative to the data folder; the test joins them to Application.DataPath
        // when it runs.
        foreach ((string file, Type table) in MasterDataManager.TABLES)
            data.Add(table, Path.Combine(MasterDataManager.ASSETBUNDLE_PATH, file + ".json"));
        data.Add(typeof(GameSettings), Path.Combine(GameSettings.PACKAGE_PATH, GameSettings.FILE_NAME + ".json"));
        data.Add(typeof(Aes.Settings), Aes.SETTINGS_FILE);
        return data;
    }

    [Theory]
    [MemberData(nameof(AuthoredFiles))]
    public void Shipped_files_read_the_same_both_ways(Type type, string file)
    {
        string json = File.ReadAllText(Path.Combine(Application.DataPath, file));
        object? by_reflection = JsonSerializer.Deserialize(json, type, REFLECTION);
        object? compiled = JsonSerializer.Deserialize(json, ContentJson.TypeInfo(type));
        Assert.Equal(JsonSerializer.Serialize(by_reflection, type, REFLECTION), JsonSerializer.Serialize(compiled, type, REFLECTION));
    }

    [Fact]
    public void Records_keep_their_known_layout_with_the_inherited_record_count_first()
    {
        // The expected text is written out because comparing two serializers would not notice a
        // renamed or reordered field, which changes both alike. Count is 1 from the array's
        // length, and the members not set here are still written, as 0.
        var table = new MasterData_ChestRoom { chestRoom = new[] { new MasterData_ChestRoom.ChestRoom { id = 2, coin_amount = 5 } } };
        Assert.Equal("""{"Count":1,"chestRoom":[{"id":2,"coin_amount":5,"add_coin_amount":0,"ads_count":0}]}""",
            Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(table, ContentJson.TypeInfo(typeof(MasterData_ChestRoom)))));
        Assert.Equal("""{"id":3,"openCount":0,"isOpen":true,"isNew":false}""", Encoding.UTF8.GetString(new SaveData_Skin { id = 3, isOpen = true }.ToBytes()));
    }

    /// <summary>A record class the context does not list, as a developer might add one and forget it.</summary>
    sealed class UnlistedSave : SaveDataBase
    {
        public int value;
    }

    /// <summary>
    /// The JSON used below does contain the array named by ArrayName, so the missing context entry
    /// is what is left to fail.
    /// </summary>
    sealed class UnlistedTable : MasterData_Base
    {
        public int[] unlisted = Array.Empty<int>();
        public override int Count => unlisted.Length;
        internal override string ArrayName => nameof(unlisted);
    }

    [Fact]
    public void A_class_missing_from_the_context_fails_loudly_with_a_content_error()
    {
        var table = Assert.Throws<ContentException>(() => MasterDataManager.Decode(typeof(UnlistedTable), """{"unlisted":[]}""", "Parameter/unlisted"));
        // The name passed as the third argument must come back unchanged in File, since it tells
        // the developer which table failed.
        Assert.Equal("Parameter/unlisted", table.File);
        Assert.Contains(nameof(ContentJsonContext), table.Problem);
        Assert.Contains(nameof(UnlistedTable), table.Problem);

        var record = new UnlistedSave { value = 1 };
        Assert.Contains(nameof(ContentJsonContext), Assert.Throws<ContentException>(() => record.ToBytes()).Problem);
        // Saving and loading such a record is a fault of the build, not a failed file operation.
        Assert.Throws<ContentException>(() => record.Save("unlisted").MoveNext());
        // The work is handed back as a routine, so it is stepped once inside the lambda; the error
        // must surface by that first step.
        Assert.Throws<ContentException>(() => SaveDataBase.Load<UnlistedSave>("unlisted", null).MoveNext());
        UnlistedSave into = new();
        Assert.Throws<ContentException>(() => SaveDataBase.FromBytes("{}"u8.ToArray(), ref into, is_override: false));
    }

    /// <summary>Representative values for any stored class, found from its public fields.</summary>
    static class Sample
    {
        /// <summary>
        /// Holds the three values JSON can write only as named strings, a tiny value, the largest
        /// float and plain fractions of both signs.
        /// </summary>
        static readonly float[] FLOATS = { 0.5f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-7f, 3.4028235E+38f, -2.75f };

        public static object Make(Type type, eFill fill)
        {
            // nonPublic also admits classes whose parameterless constructor is not public.
            object record = Activator.CreateInstance(type, nonPublic: true)!;
            if (fill == eFill.Constructed) return record;
            // The seed starts at 1 for each record, so the values depend only on the order in
            // which fields are visited, not on earlier samples.
            int seed = 1;
            FillFields(record, fill, ref seed, 0);
            return record;
        }

        static void FillFields(object target, eFill fill, ref int seed, int depth)
        {
            // Inherited public fields are included; properties are not, so a computed one such as
            // Count follows from the fields.
            foreach (FieldInfo field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Read-only and ignored fields are left as constructed.
                if (field.IsInitOnly || field.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute))) continue;
                // A nullable number is a value type, so it takes the second branch and may still
                // come out null.
                if (fill == eFill.Nulls && !field.FieldType.IsValueType) field.SetValue(target, null);
                else field.SetValue(target, Value(field.FieldType, fill, ref seed, depth));
            }
        }

        static object? Value(Type type, eFill fill, ref int seed, int depth)
        {
            // Each call uses up one number, so neighbouring members of a type mostly get different
            // values and a mix-up between them shows.
            int k = seed++;
            Type? nullable = Nullable.GetUnderlyingType(type);
            // With k = 3 the value is made with the next number, 4, so an int? becomes 98; with an
            // even k it is null.
            if (nullable is not null) return k % 2 == 0 ? null : Value(nullable, fill, ref seed, depth);
            // Gives both signs early: k = 1 is -13 and k = 2 is 24.
            if (type == typeof(int)) return k * 37 - 50;
            // Odd k gives negatives, past the range of an int from k = 3 on; even k stays just
            // below the largest long.
            if (type == typeof(long)) return k % 2 == 0 ? long.MaxValue - k : -1L * k * 1_000_000_007;
            // Every third value has its sign turned: k = 6 picks -2.75 and gives 2.75.
            if (type == typeof(float)) return FLOATS[k % FLOATS.Length] * (k % 3 == 0 ? -1 : 1);
            // Dividing by 3.0 gives doubles with more digits than a float holds, while NaN and the
            // infinities stay what they are.
            if (type == typeof(double)) return FLOATS[k % FLOATS.Length] / 3.0;
            if (type == typeof(bool)) return k % 2 == 1;
            // Quote, backslash, control, accented and HTML characters are those on which the
            // escaping of two writers is likeliest to differ.
            if (type == typeof(string)) return $"s{k} \"é\\/\u0001<>&'";
            if (type.IsEnum)
            {
                Array values = Enum.GetValues(type);
                return values.GetValue(k % values.Length);
            }
            // Stops a class that contains itself from recursing without end. It comes after the
            // simple types, so only arrays, collections and nested objects are cut to null at this
            // depth.
            if (depth > 3) return null;
            if (type.IsArray)
            {
                Type element = type.GetElementType()!;
                Array array = Array.CreateInstance(element, 3);
                for (int i = 0; i < array.Length; i++) array.SetValue(Value(element, fill, ref seed, depth + 1), i);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                // The element type is known only at run time, so the list is filled through the
                // non-generic interface.
                var list = (IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < 3; i++) list.Add(Value(type.GetGenericArguments()[0], fill, ref seed, depth + 1));
                return list;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                var dictionary = (IDictionary)Activator.CreateInstance(type)!;
                Type[] kv = type.GetGenericArguments();
                // The key is made before the value, each with its own number. Int and string keys
                // therefore differ; bool keys can repeat, and the later entry then replaces the
                // earlier.
                for (int i = 0; i < 3; i++) dictionary[Value(kv[0], fill, ref seed, depth + 1)!] = Value(kv[1], fill, ref seed, depth + 1);
                return dictionary;
            }
            if (type.IsClass)
            {
                object nested = Activator.CreateInstance(type, nonPublic: true)!;
                FillFields(nested, fill == eFill.Nulls ? eFill.Filled : fill, ref seed, depth + 1);
                return nested;
            }
            // Structs, interfaces and other collections end here, so a new kind of member fails
            // the tests instead of being left at its default unnoticed.
            throw new NotSupportedException($"no sample value for {type}; teach the sample maker this kind of member");
        }
    }
}
