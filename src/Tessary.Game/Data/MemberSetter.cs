namespace CsvFiles;

/// <summary>Sets one member of a record from the text of its field.</summary>
internal delegate void MemberSetter<T>(ref T record, TextBuffer text);
