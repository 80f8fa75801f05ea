/*
 * Has no members; being published is the whole message.
 */
namespace Events;

public class FacebookConnectMessage;
