-- Notes from one friend to another, kept until the addressee's game fetches them.
CREATE TABLE notifications (
    id {identity},
    to_id TEXT NOT NULL,
    from_id TEXT NOT NULL,
    kind TEXT NOT NULL,
    score BIGINT NOT NULL,
    created_at BIGINT NOT NULL,
    read_at BIGINT
);
CREATE INDEX ix_notifications_inbox ON notifications (to_id, read_at, id);
CREATE INDEX ix_notifications_sender ON notifications (from_id, created_at);
-- A device belongs to the account that last signed in on it; an account may have several.
CREATE TABLE device_ids (
    custom_id TEXT PRIMARY KEY,
    account_id TEXT NOT NULL,
    linked_at BIGINT NOT NULL
);
CREATE INDEX ix_device_ids_account ON device_ids (account_id);
