namespace ContentTool.Content;

/// <summary>
/// The twelve melodic entries, each on the General MIDI sound nearest the Chinese instrument, in D major (1 = D)
/// or its nearest comfortable register; ids follow the settings list.
/// </summary>
public static class InstrumentTable
{
    private const int D3 = 50, D4 = 62, G4 = 67, D5 = 74;

    public static readonly IReadOnlyList<MelodicInstrument> All =
    [
        // The guqin is a low, dark zither: the koto an octave down.
        new(4, "古琴", "Guqin", 0, 107, D3, NoteStyle.Plucked, "Koto"),
        new(5, "琵琶", "Pipa", 0, 106, D4, NoteStyle.Plucked, "Shamisen"),
        new(6, "萧", "Xiao", 0, 77, D4, NoteStyle.Held, "Shakuhachi"),
        new(7, "笛子", "Dizi", 0, 73, D5, NoteStyle.Held, "Flute"),
        new(8, "埙", "Xun", 0, 79, D4, NoteStyle.Held, "Ocarina"),
        new(9, "古筝", "Guzheng", 0, 107, D4, NoteStyle.Plucked, "Koto"),
        new(10, "二胡", "Erhu", 0, 110, D4, NoteStyle.Held, "Fiddle"),
        new(11, "编钟", "Bianzhong", 0, 14, D4, NoteStyle.Struck, "Tubular Bells"),
        new(12, "唢呐", "Suona", 0, 111, G4, NoteStyle.Held, "Shenai"),
        new(13, "钢琴", "Gangqin", 0, 0, D4, NoteStyle.Plucked, "Yamaha Grand Piano"),
        new(14, "小提琴", "Xiaotiqin", 0, 40, G4, NoteStyle.Held, "Violin"),
        new(15, "吉他", "Jita", 0, 24, D4, NoteStyle.Plucked, "Nylon String Guitar"),
    ];
}
