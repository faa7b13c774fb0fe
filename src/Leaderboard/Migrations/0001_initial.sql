-- Players, their runs with the replay files, and the verification queue.
CREATE TABLE players (
    id          uuid PRIMARY KEY,
    name        text NOT NULL,
    token_hash  bytea NOT NULL UNIQUE,
    created_at  timestamptz NOT NULL
);

CREATE TABLE runs (
    id               uuid PRIMARY KEY,
    player_id        uuid NOT NULL REFERENCES players (id),
    mode             text NOT NULL,
    claimed_total    integer NOT NULL,
    replay_count     integer NOT NULL,
    status           text NOT NULL CHECK (status IN ('pending', 'verified', 'refused')),
    reason           text,
    diverging_frame  integer,
    verified_total   integer,
    game_speed       integer,
    submitted_at     timestamptz NOT NULL,
    week_start       date NOT NULL,
    decided_at       timestamptz,
    decisions        integer NOT NULL DEFAULT 0,
    ranked           boolean NOT NULL DEFAULT false
);
CREATE INDEX runs_by_player ON runs (player_id);
CREATE INDEX runs_unranked ON runs (decided_at) WHERE status = 'verified' AND NOT ranked;

CREATE TABLE replays (
    run_id  uuid NOT NULL REFERENCES runs (id),
    idx     integer NOT NULL,
    data    bytea NOT NULL,
    PRIMARY KEY (run_id, idx)
);

CREATE TABLE jobs (
    run_id       uuid PRIMARY KEY REFERENCES runs (id),
    enqueued_at  timestamptz NOT NULL,
    lease_until  timestamptz,
    lease_owner  text,
    attempts     integer NOT NULL DEFAULT 0
);
CREATE INDEX jobs_by_age ON jobs (enqueued_at);
