namespace Overcity.Game.Tests.Localization;

internal static class LocalizationFixtures
{
    /// <summary>A small table: header, full rows, a row with English only, a duplicate key, an empty text, a key with spaces.</summary>
    public const string Table =
        "key|English|Russian|Spanish|Chinese|German|French|Portuguese|Italian|Japanese\n" +
        "menu_play|Play|Играть|Jugar|开始|Spielen|Jouer|Jogar|Gioca|プレイ\n" +
        "only_english|Only English\n" +
        "menu_play|Duplicate|Дубль|Duplicado|重复|Doppelt|Double|Duplicado|Doppio|重複\n" +
        "empty_text||||||||||\n" +
        "quest_done|Quest completed|Задание выполнено|Misión cumplida|任务完成|Auftrag erledigt|Mission accomplie|Missão cumprida|Missione compiuta|クエスト完了\r\n" +
        "no_separator_line\n" +
        " padded |Padded key|Ключ с пробелами\n" +
        "\n";
}
