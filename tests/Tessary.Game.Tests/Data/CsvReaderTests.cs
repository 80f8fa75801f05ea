/*
 * Checks how CSV text becomes records: splitting lines and fields, binding columns to members,
 * converting values and reporting bad data. Most tests go through Read, which drains a reader over
 * a string; RecordLog captures the messages that replace exceptions when a row or column cannot be
 * used. The small record types each set up one binding or conversion case, and their default
 * values show whether the reader wrote a member.
 */
using CsvFiles;
using Tessary.Engine;

namespace Tessary.Data;

public sealed class CsvReaderTests
{
    public sealed class Letters
    {
        public string A = null!;
        public string B = null!;
        public string C = null!;
    }

    /// <summary>
    /// The defaults differ from the empty value of each type, so a member the reader skipped can be
    /// told from one it set to empty.
    /// </summary>
    public sealed class Typed
    {
        public string Name = null!;
        public int Count = 7;
        public float Weight = 9f;
        public bool Active = true;
        public DateTime When = DateTime.MaxValue;
    }

    private static List<T> Read<T>(string text) where T : new()
    {
        // Rows are read as the reader is enumerated, so ToList must finish before the reader is
        // disposed.
        using var reader = CsvFile.Read<T>(new StringReader(text));
        return reader.ToList();
    }

    private static List<(string condition, LogType type)> RecordLog(HeadlessHost host)
    {
        var lines = new List<(string, LogType)>();
        // Silences the normal output; the event still delivers the messages.
        host.Runtime.Logger.Output = null;
        host.Runtime.Logger.MessageReceived += (condition, _, type) => lines.Add((condition, type));
        return lines;
    }

    /// <summary>
    /// Leading white space is dropped and trailing white space kept. After a closing quote,
    /// anything but a separator ends the line, so even the space in "q" ,b,c leaves the last two
    /// fields empty. An unclosed quote runs to the end of the line, and surplus fields are ignored.
    /// </summary>
    [Theory]
    [InlineData("  x,\ty,z", "x", "y", "z")]
    [InlineData("x  ,y ,z ", "x  ", "y ", "z ")]
    [InlineData("\"x,y\",z,w", "x,y", "z", "w")]
    [InlineData("\"say \"\"hi\"\"\",b,c", "say \"hi\"", "b", "c")]
    [InlineData("  \"q\" ,b,c", "q", "", "")]
    [InlineData("x,y,", "x", "y", "")]
    [InlineData("x,,z", "x", "", "z")]
    [InlineData("\"x\"tail,y,z", "x", "", "")]
    [InlineData("\"x,y", "x,y", "", "")]
    [InlineData("x", "x", "", "")]
    [InlineData("", "", "", "")]
    [InlineData("x,y,z,extra", "x", "y", "z")]
    public void FieldsFollowTheLineGrammar(string line, string a, string b, string c)
    {
        var record = Assert.Single(Read<Letters>("A,B,C\n" + line + "\n"));
        Assert.Equal((a, b, c), (record.A, record.B, record.C));
    }

    [Fact]
    public void MissingFieldsTakeTheEmptyValueOfTheirType()
    {
        // The row holds one field for five columns, so the other four must be overwritten with
        // empty values and not keep their defaults.
        var record = Assert.Single(Read<Typed>("Name,Count,Weight,Active,When\n\"n\"\n"));
        Assert.Equal(("n", 0, 0f, false, CsvFile.DateTimeZero), (record.Name, record.Count, record.Weight, record.Active, record.When));
    }

    [Fact]
    public void FieldsConvertByMemberType()
    {
        var records = Read<Typed>("Name,Count,Weight,Active\nsome,  -12 ,2.5, TRUE \nother,+3,1e3,false\n");
        Assert.Equal(("some", -12, 2.5f, true), (records[0].Name, records[0].Count, records[0].Weight, records[0].Active));
        Assert.Equal(("other", 3, 1000f, false), (records[1].Name, records[1].Count, records[1].Weight, records[1].Active));
    }

    [Fact]
    public void ABadIntegerIsLoggedAndItsRecordDeliveredFilledBeforeIt()
    {
        using var host = new HeadlessHost();
        var log = RecordLog(host);

        // Members are filled from left to right and "zz" stops the row at Count. Name is already
        // set, while Count and Weight keep their defaults 7 and 9. The next row is read normally.
        var records = Read<Typed>("Name,Count,Weight\na,zz,1.5\nb,2,3\n");

        Assert.Equal(2, records.Count);
        Assert.Equal(("a", 7, 9f), (records[0].Name, records[0].Count, records[0].Weight));
        Assert.Equal(("b", 2, 3f), (records[1].Name, records[1].Count, records[1].Weight));
        var (condition, type) = Assert.Single(log);
        Assert.Equal(LogType.Error, type);
        Assert.StartsWith("Error parsing csv: ", condition);
        Assert.Contains("'zz'", condition);
        Assert.EndsWith(". Data:a,zz,1.5", condition);
    }

    /// <summary>
    /// Holds names that differ only in case, so a column such as VALUE has two candidates and the
    /// order of preference decides.
    /// </summary>
    public sealed class Binding
    {
        public string itemName = "";
        public string Value { get; set; } = "";
        public string value = "";
        public static string Code = "";
        private string code = "";
        public string CodeSeen => code;
    }

    [Fact]
    public void ColumnsBindByNameWithoutSpacesAnyCaseFieldsBeforePropertiesInstanceBeforeStatic()
    {
        using var host = new HeadlessHost();
        var log = RecordLog(host);

        // "Item Name" matches itemName once its spaces are removed, VALUE picks the field over the
        // property, and code picks the private instance field over the public static one.
        var records = Read<Binding>(" Item Name ,VALUE,code,Unknown\nbolt,v,c1,u\nnut,w,c2,u\n");

        Assert.Equal(("bolt", "v", "", "c1"), (records[0].itemName, records[0].value, records[0].Value, records[0].CodeSeen));
        Assert.Equal(("nut", "w", "c2"), (records[1].itemName, records[1].value, records[1].CodeSeen));
        Assert.Equal("", Binding.Code);
        // The unknown column is reported once for the table, not once per row.
        Assert.Equal(("csv: ignoring column: 'Unknown'", LogType.Warning), Assert.Single(log));
    }

    public sealed class Settable
    {
        public int Count { get; set; }
        public static string Shared = "";
    }

    /// <summary>
    /// A value type: a member set on a copy would be lost, so the values must reach the instance
    /// that is delivered.
    /// </summary>
    public struct Pair
    {
        public float Weight;
        public bool Flag { get; set; }
    }

    [Fact]
    public void PropertiesStaticMembersAndStructRecordsAreSet()
    {
        using var host = new HeadlessHost();

        var settable = Read<Settable>("Count,Shared\n3,one\n4,two\n");
        // The second row starts with an empty field, which gives Weight 0.
        var pairs = Read<Pair>("Weight,Flag\n1.5,true\n,false\n");

        Assert.Equal([3, 4], settable.Select(r => r.Count));
        // Both rows write the same static field, so the last one remains.
        Assert.Equal("two", Settable.Shared);
        Assert.Equal([(1.5f, true), (0f, false)], pairs.Select(p => (p.Weight, p.Flag)));
    }

    /// <summary>
    /// The double member cannot be bound, and that stops the whole type: even the string column
    /// stays unset.
    /// </summary>
    public sealed class Unsupported
    {
        public string Name = "";
        public double Price;
    }

    [Fact]
    public void ARecordTypeThatCannotBeBoundReportsEveryLineAndStillDeliversIt()
    {
        using var host = new HeadlessHost();
        var log = RecordLog(host);

        var records = Read<Unsupported>("Name,Price\na,1\nb,2\n");

        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.Equal("", r.Name));
        Assert.Equal(2, log.Count);
        Assert.All(log, line => Assert.Equal(LogType.Error, line.type));
        Assert.EndsWith(". Data:b,2", log[1].condition);
    }

    [Fact]
    public void LinesEndAtAnyTerminatorEvenWhereItStraddlesTheReadBlock()
    {
        // Seven characters long, so 4088 x's follow and "\r" is character 4095 counted from 0, the
        // last of the block, with "\n" opening the next one.
        const string header = "A,B,C\r\n";
        // Puts a "\r\n" across the reader's 4096-character block.
        var longField = new string('x', 4095 - header.Length);
        // Treating the split pair as two line ends would add an empty record before "y". The rest
        // covers a lone "\r", a lone "\n", an empty line, which is a record of its own, and a last
        // line without an end.
        var records = Read<Letters>(header + longField + "\r\ny\rz\n\nw");

        Assert.Equal([longField, "y", "z", "", "w"], records.Select(r => r.A));
    }

    [Fact]
    public void AGivenHeaderReplacesTheFirstLineAndReadingCannotRestart()
    {
        // With the header supplied, "1;2" is data: B gets 1 and A gets 2, so the pairs below come
        // out as (2, 1) and (4, 3).
        using var reader = new CsvFileReader<Letters>(new StringReader("1;2\n3;4"), new CsvDefinition { Header = "B;A", FieldSeparator = ';' });

        Assert.Equal(["B", "A"], reader.Columns);
        Assert.Equal([("2", "1"), ("4", "3")], reader.Select(r => (r.A, r.B)));
        Assert.True(reader.Eof);
        Assert.Equal("Cannot reset CsvFileReader enumeration.", Assert.Throws<NotSupportedException>(reader.Reset).Message);
    }

    /// <summary>
    /// Has no string members, whose values would need allocations of their own.
    /// </summary>
    public sealed class Numbers
    {
        public int Count;
        public float Weight;
        public bool Active;
    }

    [Fact]
    public void ARowCostsNoMoreThanItsRecord()
    {
        var table = new System.Text.StringBuilder("Count,Weight,Active\n");
        for (var i = 0; i < 2000; i++) table.Append(i).Append(",  12.25  , \"True\"\n");
        using var reader = CsvFile.Read<Numbers>(new StringReader(table.ToString()));
        // Reads one row before measuring, which keeps the one-time set-up out of the figure and
        // leaves 1999 rows to count.
        Assert.True(reader.MoveNext());

        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        // One 24-byte boxed value per row would lift 32 to 56 and break the limit.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var rows = 0;
        while (reader.MoveNext()) rows++;
        var perRow = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)rows;

        Assert.Equal(1999, rows);
        // The record is an object header and twelve bytes of fields: 32 bytes on a 64-bit runtime.
        Assert.InRange(perRow, 24, 40);
    }
}
