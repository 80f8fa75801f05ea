/*
 * Outcomes of sending a note, which the endpoint turns into status codes.
 */
namespace Tessary.Backend.Notifications;

public enum SendResult { Stored, NotFriend, OverDailyCap }
