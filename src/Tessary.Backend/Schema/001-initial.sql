-- One script for both engines: {identity} and {bytes} stand for the types they spell differently.
CREATE TABLE accounts (
    id TEXT PRIMARY KEY,
    email TEXT NOT NULL UNIQUE,
    display_name TEXT NOT NULL,
    password_hash TEXT NOT NULL,
    invite_code TEXT NOT NULL UNIQUE,
    created_at BIGINT NOT NULL
);
CREATE TABLE profiles (
    account_id TEXT PRIMARY KEY,
    first_name TEXT NOT NULL,
    last_name TEXT NOT NULL,
    middle_name TEXT NOT NULL,
    age_range TEXT NOT NULL,
    email TEXT NOT NULL,
    country TEXT NOT NULL,
    updated_at BIGINT NOT NULL
);
CREATE TABLE access_tokens (
    token_hash TEXT PRIMARY KEY,
    account_id TEXT NOT NULL,
    expires_at BIGINT NOT NULL
);
CREATE INDEX ix_access_tokens_account ON access_tokens (account_id);
CREATE TABLE authorization_codes (
    code_hash TEXT PRIMARY KEY,
    account_id TEXT NOT NULL,
    redirect_uri TEXT NOT NULL,
    code_challenge TEXT NOT NULL,
    expires_at BIGINT NOT NULL
);
CREATE TABLE game_data (
    account_id TEXT PRIMARY KEY,
    user_data TEXT,
    styles TEXT,
    highscore BIGINT NOT NULL DEFAULT 0,
    overwrite INTEGER NOT NULL DEFAULT 0,
    updated_at BIGINT NOT NULL
);
CREATE TABLE error_logs (
    id {identity},
    account_id TEXT NOT NULL,
    received_at BIGINT NOT NULL,
    error_log TEXT NOT NULL
);
CREATE INDEX ix_error_logs_account ON error_logs (account_id, id);
-- tiebreak is minus the time the score was reached, so one descending order ranks ties by who got there first.
CREATE TABLE scores (
    account_id TEXT PRIMARY KEY,
    score BIGINT NOT NULL,
    tiebreak BIGINT NOT NULL
);
CREATE INDEX ix_scores_rank ON scores (score, tiebreak, account_id);
CREATE TABLE invitations (
    invitee_id TEXT PRIMARY KEY,
    inviter_id TEXT NOT NULL,
    created_at BIGINT NOT NULL
);
CREATE INDEX ix_invitations_inviter ON invitations (inviter_id);
CREATE TABLE friends (
    account_id TEXT NOT NULL,
    friend_id TEXT NOT NULL,
    created_at BIGINT NOT NULL,
    PRIMARY KEY (account_id, friend_id)
);
CREATE TABLE pictures (
    account_id TEXT PRIMARY KEY,
    png {bytes} NOT NULL,
    updated_at BIGINT NOT NULL
);
CREATE TABLE version_rules (
    app_name TEXT PRIMARY KEY,
    current_version TEXT NOT NULL,
    min_version TEXT NOT NULL,
    display_text TEXT NOT NULL
);
CREATE TABLE analytics_events (
    id {identity},
    device_id TEXT NOT NULL,
    name TEXT NOT NULL,
    event_time BIGINT NOT NULL,
    day TEXT NOT NULL,
    params TEXT NOT NULL,
    received_at BIGINT NOT NULL
);
CREATE INDEX ix_analytics_events_day ON analytics_events (day, name);
CREATE TABLE analytics_user_properties (
    device_id TEXT NOT NULL,
    name TEXT NOT NULL,
    value TEXT NOT NULL,
    updated_at BIGINT NOT NULL,
    PRIMARY KEY (device_id, name)
);
