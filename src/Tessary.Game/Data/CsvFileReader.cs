using System.Collections;
using Tessary.Engine;

namespace CsvFiles;

/// <summary>
/// Reads the records of a CSV text in one pass: one line is one record, its fields bound to the record's
/// members by the header's column names. It is its own iterator and cannot restart. A line that fails to
/// convert is logged and still delivered, filled as far as it went.
/// </summary>
/// <remarks>
/// Lines are read into a reused buffer and fields parsed into another, so a record costs its own object and
/// its string members, nothing more.
/// </remarks>
public sealed class CsvFileReader<T> : CsvFile, IEnumerable<T>, IEnumerator<T> where T : new()
{
    private readonly TextReader textReader;
    private readonly char fieldSeparator;
    private readonly char textQualifier;
    private readonly TextBuffer parseFieldResult = new();
    private MemberSetter<T>?[]? allSetters;
    private NotSupportedException? bindingFailure;
    private T record = default!;

    // The current line without its terminator; hasLine is false at the end of the input.
    private readonly TextBuffer line = new();
    private bool hasLine;
    private int pos = -1;
    private int len;
    private char curChar;

    // Characters taken from the text reader but not yet split into lines.
    private readonly char[] readAhead = new char[4096];
    private int readAheadPos;
    private int readAheadEnd;
    private bool skipLineFeed;

    public CsvFileReader(CsvSource csvSource, CsvDefinition? csvDefinition = null) : base(csvDefinition)
    {
        textReader = csvSource.TextReader;
        BaseStream = (textReader as StreamReader)?.BaseStream;
        fieldSeparator = FieldSeparator;
        textQualifier = TextQualifier;
        ReadHeader(Definition.Header);
    }

    public T Current => record;

    object? IEnumerator.Current => record;

    public bool Eof => !hasLine;

    public IEnumerator<T> GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;

    public void Reset() => throw new NotSupportedException("Cannot reset CsvFileReader enumeration.");

    public bool MoveNext()
    {
        NextLine();
        if (!hasLine)
        {
            record = default!;
            return false;
        }
        record = new T();
        try
        {
            FillRecord();
        }
        catch (Exception e)
        {
            Log.Error($"Error parsing csv: {e.Message}. Data:{line}");
        }
        return true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) textReader.Dispose();
    }

    private void FillRecord()
    {
        var setters = Setters();
        var fieldsLeft = true;
        for (var i = 0; i < setters.Length; i++)
        {
            if (fieldsLeft) ParseField();
            else parseFieldResult.Clear();
            setters[i]?.Invoke(ref record, parseFieldResult);
            if (!fieldsLeft) continue;
            fieldsLeft = curChar == fieldSeparator;
            if (fieldsLeft) NextChar();
        }
    }

    private MemberSetter<T>?[] Setters()
    {
        // A type that cannot be bound fails every line alike; its column warnings are written once.
        if (bindingFailure is not null) throw bindingFailure;
        try
        {
            return allSetters ??= BuildSetters();
        }
        catch (NotSupportedException e)
        {
            bindingFailure = e;
            throw;
        }
    }

    private MemberSetter<T>?[] BuildSetters()
    {
        var setters = new MemberSetter<T>?[columns.Length];
        for (var i = 0; i < columns.Length; i++)
        {
            var name = columns[i].Replace(" ", "");
            var member = RecordMembers.Find(typeof(T), name, fieldsFirst: true, writable: true);
            if (member is null)
            {
                Log.Warning($"csv: ignoring column: '{name}'");
                continue;
            }
            var memberType = RecordMembers.TypeOf(member);
            var write = CsvConversions.For(memberType, RecordMembers.Store(member))
                ?? throw new NotSupportedException($"no conversion from csv text to {memberType.Name} for {typeof(T).Name}.{member.Name}");
            setters[i] = RecordMembers.Setter<T>(member, write);
        }
        return setters;
    }

    private void ReadHeader(string? header)
    {
        if (header is null) NextLine();
        else
        {
            line.Clear();
            line.Append(header);
            BeginLine(true);
        }
        var names = new List<string>();
        while (ParseField())
        {
            names.Add(parseFieldResult.ToString());
            if (curChar != fieldSeparator) break;
            NextChar();
        }
        columns = names.ToArray();
    }

    private void NextLine() => BeginLine(ReadLine());

    private void BeginLine(bool lineRead)
    {
        hasLine = lineRead;
        pos = -1;
        len = hasLine ? line.Length : 0;
        if (hasLine) NextChar();
        else curChar = '\0';
    }

    /// <summary>Reads the next line into <see cref="line"/>, ending at "\n", "\r" or "\r\n"; false at the end of the input.</summary>
    private bool ReadLine()
    {
        line.Clear();
        var any = false;
        while (true)
        {
            if (readAheadPos == readAheadEnd)
            {
                readAheadEnd = textReader.Read(readAhead, 0, readAhead.Length);
                readAheadPos = 0;
                if (readAheadEnd == 0) return any;
            }
            if (skipLineFeed)
            {
                skipLineFeed = false;
                if (readAhead[readAheadPos] == '\n' && ++readAheadPos == readAheadEnd) continue;
            }
            var rest = readAhead.AsSpan(readAheadPos, readAheadEnd - readAheadPos);
            var end = rest.IndexOfAny('\r', '\n');
            any = true;
            if (end < 0)
            {
                line.Append(rest);
                readAheadPos = readAheadEnd;
                continue;
            }
            line.Append(rest[..end]);
            readAheadPos += end + 1;
            skipLineFeed = rest[end] == '\r';
            return true;
        }
    }

    private void NextChar()
    {
        if (pos < len) pos++;
        curChar = pos < len ? line[pos] : '\0';
    }

    /// <summary>Parses the field at the cursor into <see cref="parseFieldResult"/>; false when the line has no further field.</summary>
    private bool ParseField()
    {
        parseFieldResult.Clear();
        if (!hasLine || pos >= len) return false;
        while (curChar is ' ' or '\t') NextChar();
        if (curChar == textQualifier)
        {
            NextChar();
            while (true)
            {
                // An unterminated quote ends at the end of the line.
                if (curChar == '\0') return true;
                if (curChar != textQualifier)
                {
                    parseFieldResult.Append(curChar);
                    NextChar();
                    continue;
                }
                NextChar();
                if (curChar != textQualifier) return true;
                parseFieldResult.Append(textQualifier);
                NextChar();
            }
        }
        while (curChar != '\0' && curChar != fieldSeparator && curChar != '\r' && curChar != '\n')
        {
            parseFieldResult.Append(curChar);
            NextChar();
        }
        return true;
    }
}
