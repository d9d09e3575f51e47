namespace ContentTool.Content;

/// <summary>
/// The songs of the score, in playing order. Both are folk tunes of the Qing era or older, long in the public
/// domain, written down here by ear in the form in which they are commonly sung.
/// </summary>
public static class SongBook
{
    public static readonly IReadOnlyList<Song> All =
    [
        new("茉莉花", "江苏民歌", "the Jiangsu folk tune 鲜花调 as commonly sung; the tune was printed in Europe by John Barrow (Travels in China, 1804)",
            "traditional: the Qing text of the 鲜花调 (好一朵鲜花 …), a verse each for 茉莉花, 金银花 and 玫瑰花; not the words of 何仿's 1957 arrangement, which are not free", 3,
            [
                "3 3 5 6 1' 1' 6 5 5 6 5",        // 好一朵美丽的茉莉花
                "3 3 5 6 1' 1' 6 5 5 6 5",        // 好一朵美丽的茉莉花
                "5 5 5 3 5 6 6 5",                // 芬芳美丽满枝桠
                "3 2 3 5 3 2 1 1 2 1",            // 又香又白人人夸
                "3 2 1 3 2 3 5 6 1' 6 5",         // 让我来将你摘下
                "5 3 2 3 5 3 2 1 6, 1 2",         // 送给别人家
                "3 2 1 2 1 6, 5, 6, 1 2 3 1 2 1 6, 5,", // 茉莉花呀茉莉花
            ]),
        new("康定情歌", "四川民歌", "the Kangding 溜溜调 folk tune of western Sichuan, as commonly sung",
            "folk: the 溜溜调 verses (跑马溜溜的山上 …); the sung text was collected in the 1940s and its author is disputed", 4,
            [
                "3 5 6 6 5 6 3",      // 跑马溜溜的山上
                "3 5 6 6 5 6 3",      // 一朵溜溜的云哟
                "6 5 3 5 6 5 3 2",    // 端端溜溜地照在
                "3 5 3 2 3 2 1 6,",   // 康定溜溜的城哟
                "5 3 2 3 2 1 6,",     // 月亮弯弯
                "3 5 3 2 3 2 1 6,",   // 康定溜溜的城哟
            ]),
    ];
}
