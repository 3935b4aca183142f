-- The first schema: registered devices, feedback, stored events with the figures taken from them, the remote
-- values with their history, and the keys of the console's login cookies. Written so that SQLite and
-- PostgreSQL both run it as it stands.
CREATE TABLE IF NOT EXISTS users (
    device_key TEXT PRIMARY KEY,
    tessra_id TEXT NOT NULL UNIQUE,
    project_id TEXT NOT NULL,
    created_at BIGINT NOT NULL,
    last_seen_at BIGINT NOT NULL);

CREATE TABLE feedback_messages (
    id TEXT PRIMARY KEY,
    received_at BIGINT NOT NULL,
    day INTEGER NOT NULL,
    client TEXT NOT NULL,
    email TEXT NOT NULL,
    message TEXT NOT NULL,
    version TEXT NOT NULL,
    sent_at TEXT NOT NULL,
    body TEXT NOT NULL,
    is_read INTEGER NOT NULL DEFAULT 0);
CREATE INDEX feedback_by_time ON feedback_messages (received_at);
CREATE INDEX feedback_by_client_day ON feedback_messages (client, day);

CREATE TABLE events (
    id TEXT PRIMARY KEY,
    install TEXT NOT NULL,
    sdk TEXT NOT NULL,
    op TEXT NOT NULL,
    name TEXT NOT NULL,
    t BIGINT NOT NULL,
    day INTEGER NOT NULL,
    app_version TEXT NOT NULL,
    platform TEXT NOT NULL,
    received_at BIGINT NOT NULL,
    score BIGINT,
    moves BIGINT,
    streak BIGINT,
    seconds DOUBLE PRECISION,
    step BIGINT,
    usd DOUBLE PRECISION,
    ad_format TEXT,
    placement TEXT,
    network TEXT,
    line TEXT NOT NULL);
CREATE INDEX events_by_name_day ON events (name, day);
CREATE INDEX events_by_install_time ON events (install, t);

CREATE TABLE installs (
    install TEXT PRIMARY KEY,
    first_t BIGINT NOT NULL,
    first_day INTEGER NOT NULL,
    last_t BIGINT NOT NULL,
    platform TEXT NOT NULL,
    app_version TEXT NOT NULL,
    games BIGINT NOT NULL DEFAULT 0);
CREATE INDEX installs_by_first_day ON installs (first_day);

CREATE TABLE install_days (
    install TEXT NOT NULL,
    day INTEGER NOT NULL,
    PRIMARY KEY (day, install));

CREATE TABLE sessions (
    install TEXT NOT NULL,
    start_t BIGINT NOT NULL,
    end_t BIGINT NOT NULL,
    day INTEGER NOT NULL,
    PRIMARY KEY (install, start_t));
CREATE INDEX sessions_by_day ON sessions (day);

CREATE TABLE remote_values (
    version INTEGER PRIMARY KEY,
    published_at BIGINT NOT NULL,
    document TEXT NOT NULL,
    source TEXT NOT NULL,
    note TEXT NOT NULL);

CREATE TABLE meta (
    name TEXT PRIMARY KEY,
    value TEXT NOT NULL);

CREATE TABLE login_keys (
    name TEXT PRIMARY KEY,
    xml TEXT NOT NULL);
