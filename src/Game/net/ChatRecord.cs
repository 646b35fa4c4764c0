using SQLite;

namespace SQliteUtils;

/// <summary>One chat message of the local history: a row of the table "ChatRecord", one column per property.</summary>
public class ChatRecord
{
    [PrimaryKey, AutoIncrement]
    public int id { get; set; }
    public long mygbId { get; set; }
    public long gbId { get; set; }
    public int channelType { get; set; }
    public long channelID { get; set; }
    public string? rolename { get; set; }
    public int school { get; set; }
    public int headFrame { get; set; }
    public string? text { get; set; }
    public string? voiceText { get; set; }
    public long time { get; set; }
    public int vip { get; set; }
    public int level { get; set; }
    public int serverId { get; set; }
    public int careerLevel { get; set; }
    public int topLevel { get; set; }
    public int hunterLevel { get; set; }
    public int warGodBlessId { get; set; }

    public override string ToString()
        => $"[ChatRecord: Id={id}, mygbId ={mygbId} gbId={gbId}, channelType={channelType}, channelID={channelID}, rolename={rolename}, school={school}, headFrame={headFrame}, text={text}, voiceText={voiceText}, time={time}, vip={vip}, level={level}, serverId={serverId}, careerLevel={careerLevel}, topLevel={topLevel}, hunterLevel={hunterLevel}, warGodBlessId={warGodBlessId}]";
}
